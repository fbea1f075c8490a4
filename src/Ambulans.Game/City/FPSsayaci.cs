using System.Globalization;
using Ambulans.Engine;

namespace Ambulans.Game.City;

/// <summary>
/// The frame-rate counter label: counts frames over half-second periods of real time and shows twice
/// the count. Each period closes half a second after the last deadline, so after a stall it catches
/// up one period per frame.
/// </summary>
public sealed class FPSsayaci : Component
{
    private const float fpsMeasurePeriod = 0.5f;
    private const string display = "{0} FPS";
    private int m_FpsAccumulator;
    private float m_FpsNextPeriod;
    private int m_CurrentFps;
    private Label m_Text = null!;
    // Read-outs made when the counter wakes, so a steady frame allocates nothing.
    private readonly string[] _texts = new string[2048];

    /// <summary>The last computed rate.</summary>
    public int CurrentFps => m_CurrentFps;
    /// <summary>The real time at which the current period closes.</summary>
    public float NextPeriod => m_FpsNextPeriod;

    protected override void Awake()
    {
        for (int i = 0; i < _texts.Length; i++) _texts[i] = string.Format(CultureInfo.InvariantCulture, display, i);
    }

    protected override void Start()
    {
        m_FpsNextPeriod = Time.RealtimeSinceStartup + fpsMeasurePeriod;
        m_Text = GetComponent<Label>()!;
    }

    protected override void Update()
    {
        m_FpsAccumulator++;
        if (Time.RealtimeSinceStartup > m_FpsNextPeriod)
        {
            m_CurrentFps = (int)(m_FpsAccumulator / fpsMeasurePeriod);
            m_FpsAccumulator = 0;
            m_FpsNextPeriod += fpsMeasurePeriod;
            m_Text.Text = Text(m_CurrentFps);
        }
    }

    private string Text(int fps)
    {
        if ((uint)fps >= (uint)_texts.Length) return string.Format(CultureInfo.InvariantCulture, display, fps);
        return _texts[fps];
    }
}
