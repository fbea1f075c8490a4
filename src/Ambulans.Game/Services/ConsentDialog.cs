using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>
/// The consent dialog's description: a terms-of-service dialog with its two links. Created, given its
/// links by chaining, then shown in a scene that holds a <see cref="ConsentDialogView"/>.
/// </summary>
public sealed class ConsentDialog
{
    private ConsentDialog() { }

    public string? TermsOfServiceLink { get; private set; }
    public string? PrivacyPolicyLink { get; private set; }

    /// <summary>Creates a terms-of-service dialog description.</summary>
    public static ConsentDialog CreateTermsOfServiceDialog() => new();

    /// <summary>Sets the terms-of-service address; returns the same description for chaining.</summary>
    public ConsentDialog SetTermsOfServiceLink(string link) { TermsOfServiceLink = link; return this; }

    /// <summary>Sets the privacy-policy address; returns the same description for chaining.</summary>
    public ConsentDialog SetPrivacyPolicyLink(string link) { PrivacyPolicyLink = link; return this; }

    /// <summary>
    /// Shows the dialog in the scene's consent view; <paramref name="onClosed"/> runs once when the player
    /// accepts. A scene without a view shows nothing (and never calls back).
    /// </summary>
    public static bool Show(Scene scene, ConsentDialog dialog, Action onClosed)
    {
        var view = scene.FindFirst<ConsentDialogView>();
        if (view == null) return false;
        view.Show(dialog, onClosed);
        return true;
    }
}
