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

    public void OpenTerms() { if (_dialog?.TermsOfServiceLink is { } a) App.OpenUrl(a); }

    public void OpenPrivacy() { if (_dialog?.PrivacyPolicyLink is { } a) App.OpenUrl(a); }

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
