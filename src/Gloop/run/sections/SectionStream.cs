using System.Numerics;
using Engine;

/// <summary>
/// The climb of the game scene: the start section where the Gloop begins, every pooled section built once and
/// parked far below out of reach, the red wall with its warning, and a pool of red-wall switches. Nothing of it
/// is created or destroyed afterwards: the run director moves sections and switches about.
/// </summary>
internal sealed class SectionStream
{
    /// <summary>Where pooled sections wait, far below anything the Gloop or the red wall reaches.</summary>
    public const float ParkingY = -5000f;
    const float ParkingSpacing = 60f;
    /// <summary>Switches in turn; each stays where it was placed until its turn comes again, long after the Gloop left it.</summary>
    const int SwitchPoolSize = 4;
    /// <summary>The tutorial section sits just below the start section: its top meets the start's first point.</summary>
    static readonly Vector3 TutorialOrigin = new(0f, -GameMaster.SectionHeight, 0f);

    /// <summary>What the run director spawns the character on.</summary>
    public required GameObject InitialJumpPoint { get; init; }
    /// <summary>Where the run begins (the spawn marker may still move there as the scene wakes).</summary>
    public required Vector3 StartPosition { get; init; }
    public required List<GameObject>[] Tiers { get; init; }
    public required KillVolumeController RedWall { get; init; }
    public required GameObject DistanceKillTracker { get; init; }
    public required GameObject SwitchTemplate { get; init; }
    public required List<RedwallSwitchOnOffController> Switches { get; init; }

    public static SectionStream Build(LevelContent content)
    {
        var start = SectionBuilder.Build(content.Sections.Start, content.Templates, Vector3.Zero, triggerArmed: true);
        var initial = FindNamed(start.Transform, SectionLoader.InitialJumpPointName)
            ?? throw new ContentException(content.Sections.Start.FilePath, $"no \"{SectionLoader.InitialJumpPointName}\" was built.");
        var tiers = new List<GameObject>[SectionSet.TierCount];
        var parked = 0;
        for (var t = 0; t < tiers.Length; t++)
        {
            tiers[t] = new List<GameObject>();
            foreach (var section in content.Sections.Tiers[t])
                tiers[t].Add(SectionBuilder.Build(section, content.Templates, new Vector3(0f, ParkingY - parked++ * ParkingSpacing, 0f), triggerArmed: false));
        }

        var tutorialFile = content.Sections.Tutorial;
        var startAt = tutorialFile is null ? initial.Transform.Position : TutorialStart.Where(tutorialFile, TutorialOrigin, initial.Transform.Position);
        var initialY = startAt.Y;
        // The wall starts just inside the bottom of the first view: the Gloop sees what waits below from the start.
        var wall = RedWallTemplate.Build(new Vector3(0f, initialY - 4.6f, 0f), out var marker);
        WarningTemplate.Build();

        var template = RedWallSwitchTemplate.Build();
        var switches = new List<RedwallSwitchOnOffController>();
        for (var i = 0; i < SwitchPoolSize; i++)
        {
            var copy = EngineObject.Instantiate(template, new Vector3(0f, ParkingY + ParkingSpacing, 0f), 0f);
            copy.SetActive(false);
            switches.Add(copy.GetComponent<RedwallSwitchOnOffController>()!);
        }

        // Built last, so the random draws of the pools' spawners and deciders are the same with or without it.
        var spawn = initial;
        if (tutorialFile is not null)
        {
            var tutorial = SectionBuilder.Build(tutorialFile, content.Templates, TutorialOrigin, triggerArmed: false);
            var first = FindNamed(tutorial.Transform, SectionLoader.TutorialStartPointName)
                ?? throw new ContentException(tutorialFile.FilePath, $"no \"{SectionLoader.TutorialStartPointName}\" was built.");
            TutorialStart.Wire(tutorial, first, initial, out spawn);
        }
        return new SectionStream
        {
            InitialJumpPoint = spawn,
            StartPosition = startAt,
            Tiers = tiers,
            RedWall = wall,
            DistanceKillTracker = marker,
            SwitchTemplate = template,
            Switches = switches,
        };
    }

    /// <summary>Hands the pools, the wall and the switches to the run director.</summary>
    public void AttachTo(GameMaster master)
    {
        master.sectionsDifficulty000 = Tiers[0];
        master.sectionsDifficulty001 = Tiers[1];
        master.sectionsDifficulty002 = Tiers[2];
        master.sectionsDifficulty003 = Tiers[3];
        master.sectionsDifficulty004 = Tiers[4];
        master.redWall = RedWall.GameObject;
        master.distanceKillTracker = DistanceKillTracker;
        master.redwallSwitch = SwitchTemplate;
        master.redWallSwitchPool = Switches;
    }

    static GameObject? FindNamed(Transform t, string name)
    {
        if (t.Name == name) return t.GameObject;
        for (var i = 0; i < t.ChildCount; i++)
            if (FindNamed(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
