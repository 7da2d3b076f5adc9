using System.Numerics;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.Rendering;

namespace Trailgrit.Game.RaceUi;

/// <summary>Scrolls the texture of its object's renderer along its second axis with the game's scaled time.</summary>
public sealed class TextureShifter : Behaviour
{
    public float scrollSpeed = 0.5f;

    private MeshRenderer? rend;

    protected override void OnStart() => rend = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (rend?.Material is { } material)
            material.TextureOffset = new Vector2(0f, -3f * scrollSpeed * (float)Time.Time);
    }
}
