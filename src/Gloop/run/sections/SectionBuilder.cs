using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// Builds a level section from its file: a root marked as a section, the load trigger (its first child), the
/// ink margins at both edges that keep the Gloop in the view, then the file's elements, spawners and deciders.
/// Elements are copied from their templates and given their settings before anything in them wakes.
/// </summary>
internal static class SectionBuilder
{
    /// <summary>Where the load trigger's band lies in every section, from its bottom.</summary>
    public const float LoadTriggerY = 12f;
    public const float LoadTriggerHeight = 3f;
    /// <summary>The inner face of the side walls, a little inside the view's edge.</summary>
    public const float WallInnerX = 5.3f;
    const float WallThickness = 1.2f;

    public static GameObject Build(LoadedSection section, TemplateRegistry templates, Vector3 at, bool triggerArmed)
    {
        var root = SceneKit.Object("Section " + section.Id, at);
        root.AddComponent<LevelSectionController>();
        LoadTrigger(root, triggerArmed);
        // Below the start section the margins go on a tile further, down into the red wall.
        var bottom = section.File.start ? -SectionLoader.Height / SectionArt.MarginRepeats : 0f;
        SideWall(root, -1, bottom);
        SideWall(root, 1, bottom);
        Splashes(root, section);
        Layout(section, section.File, root, templates);
        return root;
    }

    static void LoadTrigger(GameObject root, bool armed)
    {
        var go = SceneKit.Child(root, "LoadTrigger", new Vector3(0f, LoadTriggerY, 0f));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(SectionLoader.HalfWidth * 2f + 2f, LoadTriggerHeight);
        box.IsTrigger = true;
        box.Enabled = armed;
        go.AddComponent<LoadTriggerController>().collider = box;
    }

    static void SideWall(GameObject root, int side, float bottom)
    {
        var height = SectionLoader.Height - bottom;
        var x = side * (WallInnerX + WallThickness / 2f);
        var go = SceneKit.Child(root, side < 0 ? "MarginLeft" : "MarginRight", new Vector3(x, bottom + height / 2f, 0f));
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(WallThickness, height);
        // The margin's wobbly ink edge lies about on the wall's face, and whole repeats of its tile fill the
        // section's height, so the margins of stacked sections join without a seam.
        var art = SectionArt.Margin;
        var size = art.WorldSize;
        var edge = SectionArt.MarginEdge * size.X;
        var centre = side * (WallInnerX + edge - size.X / 2f);
        var drawing = SceneKit.Child(go, "Ink", new Vector3(centre - x, 0f, 0f));
        var r = SceneKit.Sprite(drawing, art, Color.White, SortingOrders.Wall, new Vector2(size.X, height));
        r.DrawMode = SpriteDrawMode.Tiled;
        r.FlipX = side > 0;
        // Solid ink on out past the margin, for when the camera leans that way.
        const float beyond = 8f;
        var outside = SceneKit.Child(drawing, "Beyond", new Vector3(side * (size.X / 2f + beyond / 2f - 0.2f), 0f, 0f));
        SceneKit.Sprite(outside, SectionArt.Solid, Palette.WallInk, SortingOrders.Wall, new Vector2(beyond, height));
    }

    static readonly Color[] TierInk =
    [
        Palette.Sticky, Palette.FlyThrough, Palette.Bounce, Palette.Field, Palette.RedInk,
    ];

    /// <summary>
    /// Big faint splashes behind the elements, in the colour of the section's tier, laid out the same way for the
    /// same file: the climb's colour shifts as it gets harder.
    /// </summary>
    static void Splashes(GameObject root, LoadedSection section)
    {
        var tier = section.File.tier ?? 0;
        var random = new Random(StableHash(section.Id));
        var decor = SceneKit.Child(root, "Splashes");
        for (var i = 0; i < 5; i++)
        {
            var y = 5f + i * 10f + (float)random.NextDouble() * 6f - 3f;
            var x = (i % 2 == 0 ? -1f : 1f) * (1.5f + (float)random.NextDouble() * 3f);
            var size = 3.5f + (float)random.NextDouble() * 3f;
            var splash = SceneKit.Child(decor, "Splash", new Vector3(x, y, 0f));
            splash.Transform.LocalRotation = (float)random.NextDouble() * 360f;
            SceneKit.Sprite(splash, SectionArt.Splat(random.Next(4)), TierInk[tier].WithAlpha(0.07f + (float)random.NextDouble() * 0.05f),
                SortingOrders.Decoration, new Vector2(size, size));
        }
    }

    static int StableHash(string text)
    {
        var h = 17;
        foreach (var c in text) h = unchecked(h * 31 + c);
        return h;
    }

    static void Layout(LoadedSection section, SectionLayout layout, GameObject parent, TemplateRegistry templates)
    {
        var origin = parent.Transform.Root.Position;
        foreach (var e in layout.elements)
        {
            var copy = EngineObject.Instantiate(templates.Get(e.template), origin + new Vector3(e.x, e.y, 0f), e.rotation, parent.Transform);
            if (e.name is not null) copy.Name = e.name;
            if (e.scale != 1f) copy.Transform.LocalScale = new Vector3(e.scale, e.scale, 1f);
            foreach (var setting in section.SettingsOf(e)) setting.ApplyTo(copy);
        }
        foreach (var s in layout.spawners) Spawner(s, parent, templates);
        for (var i = 0; i < layout.deciders.Count; i++) Decider(section, layout.deciders[i], i, parent, templates);
    }

    static void Spawner(SectionSpawner s, GameObject parent, TemplateRegistry templates)
    {
        var go = SceneKit.Child(parent, "Spawner");
        var origin = parent.Transform.Root.Position;
        var spawner = go.AddComponent<SectionSpawnersController>();
        foreach (var spot in s.spots)
        {
            var marker = SceneKit.Child(go, "Spot");
            marker.Transform.Position = origin + new Vector3(spot.x, spot.y, 0f);
            marker.Transform.Rotation = spot.rotation;
            spawner.mySpawnLocations.Add(marker);
        }
        spawner.amountOfJumpPoints = s.jumpPoints;
        spawner.spawnJumpPoint = s.jumpPoints > 0;
        foreach (var name in s.jumpPointTemplates) spawner.myJumpPointsToSpawn.Add(templates.Get(name));
        if (s.obstacles is not { } o) return;
        spawner.spawnObsticles = true;
        foreach (var name in o.templates) spawner.myObsticlesToSpawn.Add(templates.Get(name));
        spawner.staticObsticleSpawnAmount = o.count ?? 0;
        if (o.range is { } range)
        {
            spawner.randomObsticleSpawnAmountWithRange = true;
            spawner.obsticleSpawnAmountMin = range[0];
            spawner.obsticleSpawnAmountMax = range[1];
        }
        spawner.randomSpawnAmount = o.upToFreeSpots;
        if (o.chance is { } chance)
        {
            spawner.chanceToSpawnObsticles = true;
            spawner.obsticleSpawnChance = chance;
        }
    }

    static void Decider(LoadedSection section, SectionDecider d, int index, GameObject parent, TemplateRegistry templates)
    {
        var go = SceneKit.Child(parent, "Decider " + index);
        var decider = go.AddComponent<DeciderController>();
        for (var i = 0; i < d.alternatives.Count; i++)
        {
            var alternative = SceneKit.Child(go, "Alternative " + i);
            Layout(section, d.alternatives[i], alternative, templates);
            decider.SubSections.Add(alternative);
        }
    }
}
