using Ambulans.Engine;

namespace Ambulans.Game.Services;

/// <summary>
/// The consent dialog on screen: a modal with the terms and privacy texts, two link buttons and an
/// accept button. Accepting is the only way to close it: it sits on a modal canvas, so nothing below
/// takes presses or focus, and no key closes it.
/// </summary>
public sealed class ConsentDialogView : Component
{
    /// <summary>The modal canvas holding the dialog; hidden until shown.</summary>
    public SceneObject Root = null!;
    public Button KullanimSartlariButonu = null!;
    public Button GizlilikButonu = null!;
    public Button KabulButonu = null!;

    /// <summary>
    /// Shows a link that is one of the game's own pages and answers true; any other link (false) goes to
    /// the browser. Left unset, every link goes to the browser.
    /// </summary>
    public Func<string, bool>? InGamePage;

    private ConsentDialog? _dialog;
    private Action? _onClosed;

    public bool IsOpen => Root != null && Root.ActiveSelf;
    public ConsentDialog? Current => _dialog;

    protected override void Awake()
    {
        KullanimSartlariButonu.OnClick.AddListener(OpenTerms);
        GizlilikButonu.OnClick.AddListener(OpenPrivacy);
        KabulButonu.OnClick.AddListener(Accept);
    }

    public void Show(ConsentDialog dialog, Action onClosed)
    {
        _dialog = dialog;
        _onClosed = onClosed;
        Root.SetActive(true);
    }

    public void OpenTerms() => Open(_dialog?.TermsOfServiceLink);

    public void OpenPrivacy() => Open(_dialog?.PrivacyPolicyLink);

    private void Open(string? link)
    {
        if (link == null) return;
        if (InGamePage != null && InGamePage(link)) return;
        App.OpenUrl(link);
    }

    /// <summary>Closes the dialog and calls the closed callback once.</summary>
    public void Accept()
    {
        if (!IsOpen) return;
        Root.SetActive(false);
        var cb = _onClosed;
        _onClosed = null;
        _dialog = null;
        cb?.Invoke();
    }
}
