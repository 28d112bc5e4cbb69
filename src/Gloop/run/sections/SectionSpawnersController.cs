using Engine;

/// <summary>
/// Fills random spots of its section with jump points and obstacles, once, when the scene starts. Every
/// element takes a spot of its own; reusing the section later keeps what was spawned.
/// </summary>
public sealed class SectionSpawnersController : Behaviour
{
    public bool spawnJumpPoint = true;
    public int amountOfJumpPoints;
    public bool spawnObsticles;
    public int staticObsticleSpawnAmount;
    public bool randomObsticleSpawnAmountWithRange;
    public int obsticleSpawnAmountMin;
    public int obsticleSpawnAmountMax;
    public bool randomSpawnAmount;
    public bool chanceToSpawnObsticles;
    public float obsticleSpawnChance;
    public List<GameObject> myJumpPointsToSpawn = new();
    public List<GameObject> myObsticlesToSpawn = new();
    public List<GameObject> mySpawnLocations = new();
    public List<GameObject> myUsedSpawnLocations = new();
    public float chanceToSpawnResult;
    public int spawnLocation;
    public int spawnObject;

    protected override void Start() => SpawnElements(staticObsticleSpawnAmount);

    /// <summary>Spawns the jump points, then <paramref name="count"/> obstacles unless a random mode replaces the count.</summary>
    public void SpawnElements(int count)
    {
        // Jump points are spawned whenever some are asked for; spawnJumpPoint is carried for the content's sake only.
        for (var i = 0; i < amountOfJumpPoints; i++)
            if (!SpawnOne(myJumpPointsToSpawn)) return;
        if (randomObsticleSpawnAmountWithRange) count = Rng.Range(obsticleSpawnAmountMin, obsticleSpawnAmountMax);
        if (randomSpawnAmount) count = Rng.Range(0, mySpawnLocations.Count);
        if (!spawnObsticles) return;
        for (var i = 0; i < count; i++)
        {
            if (chanceToSpawnObsticles)
            {
                chanceToSpawnResult = Rng.Range(0, 100);
                if (obsticleSpawnChance < chanceToSpawnResult) continue;
            }
            if (!SpawnOne(myObsticlesToSpawn)) return;
        }
    }

    bool SpawnOne(List<GameObject> templates)
    {
        if (mySpawnLocations.Count == 0 || templates.Count == 0)
        {
            Log.Error($"<SectionSpawnersController.SpawnElements> '{Transform.Root.Name}' asks for more than its spots and templates allow; spawning stops.");
            return false;
        }
        spawnLocation = Rng.Range(0, mySpawnLocations.Count);
        spawnObject = Rng.Range(0, templates.Count);
        var spot = mySpawnLocations[spawnLocation];
        Instantiate(templates[spawnObject], spot.Transform.Position, spot.Transform.Rotation, Transform.Parent);
        mySpawnLocations.RemoveAt(spawnLocation);
        myUsedSpawnLocations.Add(spot);
        return true;
    }
}
