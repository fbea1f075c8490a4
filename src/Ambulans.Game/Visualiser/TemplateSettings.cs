using Ambulans.Engine;

namespace Ambulans.Game.Visualiser;

/// <summary>The objects the bars are copied from.</summary>
public struct TemplateSettings
{
    public SceneObject? CylTemplate;
    public SceneObject? BoxTemplate;
}
