using Ambulans.Engine;

namespace Ambulans.Game.Content.Ui;

/// <summary>
/// Marks a loading screen: while one is shown the scene is not yet what the player plays, so the
/// benchmark waits for it to go before it settles and measures.
/// </summary>
public sealed class YuklemeEkraniIsareti : Component
{
}
