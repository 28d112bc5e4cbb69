/*
 * Shifts a layer by a share of each camera movement and brings it back near the camera once it
 * lags a full texture size behind or ahead. It works from the camera's last position, so Awake
 * must record one first.
 */
using System.Numerics;
using Engine;

/// <summary>A repeating layer that moves with the camera at a fraction of its movement and wraps around it.</summary>
public sealed class ParallaxLooping : Behaviour
{
    public Transform? cameraTransform;
    public Vector3 lastCameraPosition;
    public Vector2 parallaxEffectMultiplier;
    public float textureUnitSizeX;
    public float textureUnitSizeY;

    protected override void Awake()
    {
        cameraTransform = Camera.Main?.Transform;
        if (cameraTransform is not null) lastCameraPosition = cameraTransform.Position;
        var sprite = GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite is not null)
        {
            // Size in world units, such as 1000 pixels at 100 per unit giving 10; without a sprite
            // it stays 0, which turns wrapping off.
            textureUnitSizeX = sprite.Width / sprite.PixelsPerUnit;
            textureUnitSizeY = sprite.Height / sprite.PixelsPerUnit;
        }
    }

    protected override void LateUpdate()
    {
        if (cameraTransform is null) return;
        var cam = cameraTransform.Position;
        var delta = cam - lastCameraPosition;
        Transform.Position += new Vector3(delta.X * parallaxEffectMultiplier.X, delta.Y * parallaxEffectMultiplier.Y, 0);
        lastCameraPosition = cam;
        var p = Transform.Position;
        if (textureUnitSizeX > 0 && MathF.Abs(cam.X - p.X) >= textureUnitSizeX)
            Transform.Position = new Vector3(cam.X + (cam.X - p.X) % textureUnitSizeX, p.Y, 0);
        // Read again because the horizontal wrap may just have moved the layer.
        p = Transform.Position;
        if (textureUnitSizeY > 0 && MathF.Abs(cam.Y - p.Y) >= textureUnitSizeY)
            Transform.Position = new Vector3(p.X, cam.Y + (cam.Y - p.Y) % textureUnitSizeY, 0);
    }
}
