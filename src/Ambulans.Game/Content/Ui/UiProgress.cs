using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>Fills a bar from empty to full over a span of time, starting again each time its object is shown.</summary>
public sealed class UiProgress : Component
{
    public Image? Bar;
    public float Seconds = 4f;
    /// <summary>Counts real time (goes on during a pause) rather than game time.</summary>
    public bool RealTime = true;
    private float _elapsed;

    public float Value => Seconds <= 0f ? 1f : Mathf.Clamp01(_elapsed / Seconds);

    protected override void OnEnable()
    {
        _elapsed = 0f;
        if (Bar != null) Bar.Fill = 0f;
    }

    protected override void Update()
    {
        _elapsed += RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (Bar != null) Bar.Fill = Value;
    }
}
