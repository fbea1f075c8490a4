using System.Numerics;
using Ambulans.Engine;
using Ambulans.Game.Vehicles;

namespace Ambulans.Game.Parking;

/// <summary>
/// The reversing sensor: while the player vehicle is in reverse, three rays from its rear bumper look
/// back for the nearest obstacle; within <see cref="Menzil"/> it beeps, slowly far away, ever quicker as
/// the rear closes in, and one steady tone at the last <see cref="SurekliMesafe"/>.
/// </summary>
public sealed class ParkSensoru : Component
{
    public VehicleManager? Manager;
    public AudioSource? Kaynak;
    public AudioClip? Bip;
    public float Menzil = 2.5f;
    public float SurekliMesafe = 0.3f;
    public float EnUzunAralik = 0.7f, EnKisaAralik = 0.1f;

    /// <summary>The nearest obstacle behind (metres), or infinity when none is in range or not reversing.</summary>
    public float Mesafe { get; private set; } = float.PositiveInfinity;
    /// <summary>Beeps played since the scene started.</summary>
    public int Biplar { get; private set; }
    /// <summary>The time between beeps at the current distance.</summary>
    public float Aralik => Mesafe <= SurekliMesafe ? 0.07f : Mathf.Lerp(EnKisaAralik, EnUzunAralik, (Mesafe - SurekliMesafe) / (Menzil - SurekliMesafe));

    private float _bekle;

    protected override void Start() => Manager ??= Scene.FindFirst<VehicleManager>();

    protected override void Update()
    {
        var v = Manager?.ActivePlayerVehicle;
        var rb = v?.Rigidbody;
        Mesafe = float.PositiveInfinity;
        if (v == null || rb == null || v.Gear != -1 || Time.TimeScale <= 0f) { _bekle = 0f; return; }
        var box = v.GetComponent<BoxCollider>();
        if (box == null) return;
        var rot = rb.Rotation;
        var back = -Vector3.Transform(Vector3.UnitZ, rot);
        float tail = box.Center.Z - box.Size.Z / 2f + 0.05f, hw = box.Size.X / 2f - 0.15f;
        float y = MathF.Max(box.Center.Y - box.Size.Y / 2f + 0.1f, 0.45f);
        for (int i = -1; i <= 1; i++)
        {
            var from = rb.Position + Vector3.Transform(new Vector3(i * hw, y, tail), rot);
            if (Physics.Raycast(from, back, Menzil, out var hit, ignore: rb) && hit.Distance < Mesafe) Mesafe = hit.Distance;
        }
        if (float.IsPositiveInfinity(Mesafe)) { _bekle = 0f; return; }
        _bekle -= Time.DeltaTime;
        if (_bekle > 0f) return;
        _bekle = Aralik;
        Biplar++;
        Kaynak?.PlayOneShot(Bip, 0.7f);
    }

    /// <summary>The sensor's beep: a short, soft-edged 2.7 kHz tone.</summary>
    public static AudioClip BipSesi(string name)
    {
        const int rate = 48000;
        var d = new float[(int)(0.06f * rate)];
        for (int i = 0; i < d.Length; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Min(1f, (0.06f - t) / 0.012f);
            d[i] = 0.45f * env * (MathF.Sin(MathF.Tau * 2700f * t) + 0.25f * MathF.Sin(MathF.Tau * 5400f * t));
        }
        return AudioClip.FromPcm(name, d, 1, rate);
    }
}
