using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.City.Hud;

/// <summary>Makes a target marker noticeable: a slow turn and a gentle bob on game time.</summary>
public sealed class HedefIsaretci : Component
{
    public float DonmeHizi = 60f;
    public float Salinim = 0.25f;
    private Vector3 _base;

    protected override void Start() => _base = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.Rotate(0f, DonmeHizi * Time.DeltaTime, 0f);
        Transform.LocalPosition = _base + new Vector3(0, Salinim * MathF.Sin(Time.GameTime * 2.5f), 0);
    }
}
