using Engine;

/// <summary>Shows the armour on the character exactly while it is armoured.</summary>
public sealed class PlayerArmorController : Behaviour
{
    public SpriteRenderer? armorRenderer;

    PlayerController? wearer;

    protected override void Awake()
    {
        armorRenderer = GetComponent<SpriteRenderer>();
        wearer = GetComponentInParent<PlayerController>();
    }

    protected override void Update()
    {
        if (armorRenderer is null) return;
        armorRenderer.Enabled = wearer.IsLive() && wearer.armoredUp;
    }
}
