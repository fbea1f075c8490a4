namespace Ambulans.Game.Visualiser;

/// <summary>Everything the analyser is set up with, held inline and copied by value.</summary>
public struct AnalyzerSettings
{
    public PillarSettings pillar;
    public SpectrumSettings spectrum;
    public TemplateSettings Templates;
}
