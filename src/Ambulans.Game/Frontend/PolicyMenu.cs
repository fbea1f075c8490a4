using Ambulans.Engine;
using Ambulans.Game.Content.Links;
using Ambulans.Game.Profile;
using Ambulans.Game.Services;

namespace Ambulans.Game.Frontend;

/// <summary>
/// Asks the player once to accept the terms of service and the privacy policy: shows the consent
/// dialog unless the profile records acceptance, and records it when the dialog closes.
/// </summary>
public sealed class PolicyMenu : Component
{
    // Fixed at creation and not settable in the scene, so the key is always "policy".
    private readonly string policyKey = ProfileKeys.policy;

    /// <summary>Terms-of-service address handed to the dialog.</summary>
    public string KullanimSartlariLinki = GameLinks.KullanimSartlari;
    /// <summary>Privacy-policy address handed to the dialog.</summary>
    public string GizlilikPolitikasiLinki = GameLinks.GizlilikPolitikasi;

    protected override void Start()
    {
        if (Prefs.GetInt(policyKey, 0) == 1) return;
        var dialog = ConsentDialog.CreateTermsOfServiceDialog()
            .SetTermsOfServiceLink(KullanimSartlariLinki)
            .SetPrivacyPolicyLink(GizlilikPolitikasiLinki);
        ConsentDialog.Show(Scene, dialog, onMenuClosed);
    }

    /// <summary>The dialog's closed callback.</summary>
    public void onMenuClosed()
    {
        Log.Warning("Politika Onaylandi");
        Prefs.SetInt(policyKey, 1);
    }
}
