/// <summary>Every template a section file may name, registered once when the game's content is loaded.</summary>
internal static class LevelTemplates
{
    public static TemplateRegistry Create()
    {
        var registry = new TemplateRegistry();
        registry.Add(ElementNames.StickyPoint, LevelElements.JumpPointTemplate(sticky: true));
        registry.Add(ElementNames.FlyThroughPoint, LevelElements.JumpPointTemplate(sticky: false));
        registry.Add(ElementNames.Spikes, LevelElements.ObstacleTemplate());
        PickupAndBlockTemplates.RegisterAll(registry);
        // After the blocks: a disappearing wall is built from the breakable block's template.
        HazardTemplates.RegisterAll(registry);
        return registry;
    }
}
