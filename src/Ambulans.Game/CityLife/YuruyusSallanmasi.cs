using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Game.CityLife;

/// <summary>
/// The walking look of a person on a node loop: the body bobs and rocks a little and the legs swing
/// from the hips in step with the walker's pace. Stopped, the person stands still.
/// </summary>
public sealed class YuruyusSallanmasi : Component
{
    public PedestrianController yuruyen = null!;
    public Transform govde = null!;
    public Transform solBacak = null!, sagBacak = null!;
    /// <summary>Strides per metre walked.</summary>
    public float adimSikligi = 1.5f;
    public float salinim = 28f;
    public float ziplama = 0.045f;

    private float _phase;

    protected override void Update()
    {
        bool walking = yuruyen.Enabled;
        _phase += (walking ? yuruyen.speed : 0f) * adimSikligi * MathF.PI * Time.DeltaTime;
        if (_phase > MathF.Tau) _phase -= MathF.Tau;
        float s = walking ? MathF.Sin(_phase) : 0f;
        govde.LocalPosition = new Vector3(0, MathF.Abs(s) * ziplama, 0);
        govde.LocalRotation = QuaternionEx.Euler(0, 0, s * 2.5f);
        float swing = s * salinim;
        solBacak.LocalRotation = QuaternionEx.Euler(swing, 0, 0);
        sagBacak.LocalRotation = QuaternionEx.Euler(-swing, 0, 0);
    }
}
