using Engine;
using Engine.UI;

/// <summary>One boost of the chain: unlocked with ink coins after its prerequisite, then selected or not.</summary>
public sealed class Boost : Behaviour
{
    public bool IsLocked = true;
    public int UnlockCost;
    public int BoostPower;
    public bool IsSelected;
    /// <summary>"Boost " and its number from 1; also the key of its plain preference.</summary>
    public string BoostName = "";
    public Boost? Prerequisite;
    public Text? BtnText;
    public Button? Btn;
    public GameObject? CheckMark;
}

/// <summary>One challenge: listed with its power and lock state; nothing selects it.</summary>
public sealed class Challenge : Behaviour
{
    public int ChallengePower;
    /// <summary>"Challenge " and its number from 1; also the key of its plain preference.</summary>
    public string ChallengeName = "";
    public bool IsLocked;
    public bool IsSelected;
    public Text? BtnText;
    public Button? Btn;
    public GameObject? CheckMark;
}
