/// <summary>Why a life ended; the names travel as the run-end cause.</summary>
public enum PlayerDeathCause
{
    None = 0,
    KillVolume = 1,
    DeathObstacle = 2,
    OutOfEnergy = 3,
    OutOfEnergyInpulsionField = 4,
}
