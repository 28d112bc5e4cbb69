using Engine;

/// <summary>One character template per skin id.</summary>
public sealed class PlayerPrefab
{
    public string ID = "";
    public GameObject? prefab;
}
