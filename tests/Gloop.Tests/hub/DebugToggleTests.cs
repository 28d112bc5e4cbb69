/*
 * Loads the debug scene in a headless host and checks that each toggle's label follows its Prefs
 * key.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class DebugToggleTests
{
    /// <summary>
    /// The callback runs after the host exists but before the scene loads, so keys set in it are
    /// there when the labels are filled.
    /// </summary>
    static Dictionary<string, string> Labels(Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost();
        // Disposes the host on return; the result holds plain strings and stays usable.
        using var _ = host;
        before?.Invoke(host);
        GameScenes.RegisterAll(host.Runtime.Scenes, GameScenes.ContentDirectory);
        host.Runtime.Scenes.LoadImmediate(DebugScene.Name);
        host.StepFrames(2);
        Assert.Null(GameObject.Find("DebugUI")); // the panel is gone once its scene has started
        return new[] { "ToogleInvincible", "ToogleWhiteOut", "ToogleRevive" }
            .ToDictionary(n => n, n => GameObject.Find(n)!.GetComponentInChildren<Text>()!.Content);
    }

    [Fact]
    public void Each_toggle_reads_ON_only_while_its_key_is_above_0()
    {
        Assert.All(Labels().Values, label => Assert.Equal("OFF", label));

        var labels = Labels(_ =>
        {
            // 1 and 5 both read ON and a stored 0 reads OFF.
            Prefs.SetInt("debug02", 1);
            Prefs.SetInt("debug03", 0);
            Prefs.SetInt("debug04", 5);
        });
        Assert.Equal("ON", labels["ToogleInvincible"]);
        Assert.Equal("OFF", labels["ToogleWhiteOut"]);
        Assert.Equal("ON", labels["ToogleRevive"]);
    }
}
