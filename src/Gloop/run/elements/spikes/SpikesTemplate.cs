using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Spikes: a spiked ball tagged "DeathObstacle" that ends the life on contact (armour absorbs one); sections
/// size it by the element's scale. It has no behaviour of its own: the character's trigger reads the tag.
/// </summary>
internal sealed class SpikesTemplate : ILevelElement
{
    public const string Name = "Spikes";

    public static GameObject Build()
    {
        const float radius = 0.6f;
        var go = SceneKit.TriggerTemplate(Name, radius * 0.8f, "DeathObstacle");
        var size = radius * 2.4f;
        SceneKit.Sprite(go, SpikesArt.Spikes, Palette.Danger, SortingOrders.Obstacle, new Vector2(size, size));
        var spin = go.AddComponent<SpinObject>();
        spin.randomSpeed = true;
        spin.minSpeed = -35f;
        spin.maxSpeed = 35f;
        return go;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
