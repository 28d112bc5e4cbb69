/*
 * Checks which source feeds a run's thresholds, milestones and skin values, and how faulty content
 * files are reported. The first two tests start the main level through StartRun, once without a
 * login and once after a device login against title data placed in the test transport, then
 * compare the fields of GameMaster with the expected source. The last test starts no run: it
 * builds a damaged copy of the content directory and loads that.
 */
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Run;

/// <summary>Where a run's tuning comes from: the title data when logged in, else the game's offline files.</summary>
public class RunTuningTests : GameTest
{
    static readonly OfflineTuning Offline = OfflineTuning.Load(GameScenes.ContentDirectory);

    /// <summary>
    /// Clears the preferences before the level loads, so no stored value reaches the run. A login
    /// must come before this call, as the tuning is taken when the run starts.
    /// </summary>
    GameMaster StartRun()
    {
        Prefs.DeleteAll();
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(2);
        return GameMaster.Instance!;
    }

    /// <summary>
    /// Both overloads list the tiers from easiest to hardest, so comparing the arrays pairs
    /// difficulty001Threshold with VeryEasyDifficultyThreshold and so on.
    /// </summary>
    static int[] Tiers(GameMaster m) => [m.difficulty001Threshold, m.difficulty002Threshold, m.difficulty003Threshold, m.difficulty004Threshold];

    static int[] Tiers(InGameSettings s) => [s.VeryEasyDifficultyThreshold, s.EasyDifficultyThreshold, s.MediumDifficultyThreshold, s.HardDifficultyThreshold];

    [Fact]
    public void Without_a_login_the_run_takes_the_offline_file_and_the_skins_fly_as_the_backend_seeds_them()
    {
        var master = StartRun();
        Assert.False(master.Run.Tuning!.LoggedIn);
        Assert.Equal(Tiers(Offline.Run), Tiers(master));
        Assert.Equal(Offline.Run.Milestones!, master.Milestones);
        Assert.Equal(Offline.Run.redWallSwitchSpawnLevelPassedThreshold, master.redWallSwitchSpawnLevelPassedThreshold);
        Assert.Equal(Offline.Run.redWallSwitchSpawnChanceActiveModifier, master.redWallSwitchSpawnChanceActiveModifier);
        // Offline play meets the harder tiers sooner than the seeded title data says.
        var seeded = File.ReadAllText(Path.Combine(GameScenes.ContentDirectory, "title-data", "Settings.json"));
        Assert.True(RecordJson.TryRead<InGameSettings>(seeded, out var title, out _));
        Assert.True(Offline.Run.HardDifficultyThreshold < title!.HardDifficultyThreshold);
        Assert.Equal(Offline.Skin("default").PlayerThrustMultiplier, PlayerController.Instance!.playerThrustMultplier);
    }

    [Fact]
    public void Logged_in_the_run_takes_the_title_data_once_as_a_copy()
    {
        // The title data must be in the transport before the login. The values differ from one
        // tier to the next, so a swapped threshold would show.
        Transport.TitleData["Settings"] = RecordJson.Write(new InGameSettings
        {
            VeryEasyDifficultyThreshold = 2, EasyDifficultyThreshold = 4, MediumDifficultyThreshold = 8, HardDifficultyThreshold = 16,
            redWallSwitchSpawnLevelPassedThreshold = 7, redWallSwitchSpawnChance = 44, Milestones = [100, 250],
            ScoreSettings = new ScoreSettings { JumpPointStickScoreValue = 7 },
        });
        ServerAPIError? status = null;
        AccountManager.Instance!.DeviceLoginOrCreateAccount(s => status = s);
        // The login answers through a callback, so frames are stepped until the status arrives.
        StepUntil(() => status is not null);
        Assert.Equal(ServerAPIError.SUCCESS, status);

        var master = StartRun();
        Assert.True(master.Run.Tuning!.LoggedIn);
        Assert.Equal([2, 4, 8, 16], Tiers(master));
        Assert.Equal((7, 44, 7), (master.redWallSwitchSpawnLevelPassedThreshold, master.redWallSwitchSpawnChance, master.scoreSettings.JumpPointStickScoreValue));
        // Changes the account's own list after the run has started. If the run shared that list,
        // its milestones would now end in 999.
        AccountManager.Instance.inGameSettings!.Milestones!.Add(999);
        Assert.Equal([100, 250], master.Milestones);
    }

    /// <summary>
    /// The first text is valid JSON but an array in place of a settings object, and the message
    /// must name the file. The second can be read but holds just the "default" skin, so the fault
    /// is the missing "unicorn" record.
    /// </summary>
    [Theory]
    [InlineData("tuning/OfflineSettings.json", "[1, 2]", "OfflineSettings.json: ")]
    [InlineData("title-data/VanitySettings.json", """{"GloopyINFOs": [{"ID": "default"}]}""", "no record for the skin \"unicorn\"")]
    public void A_broken_or_incomplete_offline_file_stops_the_start_naming_the_file(string file, string text, string fault)
    {
        var dir = Directory.CreateTempSubdirectory("gloop-tuning-");
        try
        {
            // Copies the real content into a temporary directory, so the file overwritten below is
            // the one thing wrong and the shared content stays untouched.
            foreach (var folder in new[] { "tuning", "title-data", "tutorial" })
            {
                Directory.CreateDirectory(Path.Combine(dir.FullName, folder));
                foreach (var f in Directory.GetFiles(Path.Combine(GameScenes.ContentDirectory, folder), "*.json"))
                    File.Copy(f, Path.Combine(dir.FullName, folder, Path.GetFileName(f)));
            }
            File.WriteAllText(Path.Combine(dir.FullName, file), text);
            // The sections are copied too, so that the load cannot fail for want of them and hide
            // the expected fault.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sections"));
            foreach (var f in Directory.GetFiles(LevelContent.SectionsDirectory(GameScenes.ContentDirectory)))
                File.Copy(f, Path.Combine(dir.FullName, "sections", Path.GetFileName(f)));
            var e = Assert.Throws<ContentException>(() => LevelContent.Load(dir.FullName));
            Assert.Contains(fault, e.Message);
        }
        finally { dir.Delete(true); }
    }
}
