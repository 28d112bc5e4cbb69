/*
 * Checks the registry of level templates: which names it offers, how it orders templates built
 * from one another, and which of them bring settings of their own.
 */
namespace Gloop.Tests.Run;

public class LevelTemplatesTests
{
    [Fact]
    public void Every_element_folder_registers_its_templates_under_the_names_section_files_use()
    {
        // Ordinal sorting makes the comparison independent of culture and of the order of
        // registration, so a new template goes into the list below at its alphabetical place.
        var names = LevelTemplates.Create().Names.Order(StringComparer.Ordinal);
        Assert.Equal(new[]
        {
            "Armour", "BounceBlock", "BreakableBlock", "DisappearingWall", "Dollar", "EnergyPickup", "FlyThroughPoint",
            "ImpulsionField", "MovingPoint", "SlowDown", "Spikes", "StickyPoint",
            "TutorialEnd", "TutorialEnergyZone", "TutorialGuide", "TutorialHandZone", "TutorialMidAirZone", "Wall",
        }, names);
    }

    [Fact]
    public void An_element_built_from_another_waits_for_it_and_one_built_from_nothing_registered_is_a_fault()
    {
        // The dependent template is given first on purpose: creation must put it off until
        // BreakableBlock is registered.
        var registry = LevelTemplates.Create([new DisappearingWallTemplate(), new BreakableBlockTemplate()]);
        Assert.True(registry.TryGet(DisappearingWallTemplate.Name, out _));

        // With its base missing, the wait can never end, so creation throws and names the template
        // left over.
        var fault = Assert.Throws<InvalidOperationException>(() => LevelTemplates.Create([new DisappearingWallTemplate()]));
        Assert.Contains(nameof(DisappearingWallTemplate), fault.Message);
    }

    [Fact]
    public void Only_the_moving_point_defines_a_setting_of_its_own()
    {
        var registry = LevelTemplates.Create();
        Assert.Equal([MovingPointTemplate.SecondEndSetting], registry.OptionsOf(MovingPointTemplate.Name).Select(o => o.Name));
        Assert.Empty(registry.OptionsOf(DollarTemplate.Name));
    }
}
