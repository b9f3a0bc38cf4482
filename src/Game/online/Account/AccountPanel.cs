/*
 * Shows the account section of the settings window and the banner that reports an account change.
 * PopupSetting takes its state from the profile's IdSocial each time it is enabled, signed out of,
 * connected or refreshed through RefreshOnMap, so code that changes the account must store the id
 * before announcing the change. Its click handlers hand over to BubblesGuiController or
 * ServicesFacade and change no account data themselves. BannerSttConnect listens to the same
 * WHS.OnConnected event but words its text from the event's argument, slides in, waits and slides
 * out.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>
/// The account part of the settings window: the sign-in button while no account is connected, the sign-out button
/// while one is, the device id, and the delete-account button.
/// </summary>
public class PopupSetting : Component
{
    public Node? objBtnSave;
    public Node? objSignOut;
    public Text? txtId;
    public PopupModify? modify;

    /// <summary>Refreshes the open settings panels after an account change.</summary>
    public static void RefreshOnMap()
    {
        var host = HostServices.Running;
        if (host == null) return;
        foreach (var panel in host.Scenes.Active.Root.GetComponentsInChildren<PopupSetting>(false)) panel.OnShow();
    }

    public PopupSetting()
    {
        HookWhileEnabled(() => WFB.OnFbLogOut += OnLogOut, () => WFB.OnFbLogOut -= OnLogOut);
        HookWhileEnabled(() => WHS.OnConnected += OnConnect, () => WHS.OnConnected -= OnConnect);
    }

    protected override void OnEnable() => OnShow();

    public void OnShow()
    {
        if (!LiveObject.IsLive(this)) return;
        // A missing profile counts as not connected, the same as an empty id. The two calls below
        // use opposite values, so one of the two buttons shows at a time.
        bool connected = !string.IsNullOrEmpty(DadorudIdavud.Instance?.IdSocial);
        objBtnSave?.SetActive(!connected);
        objSignOut?.SetActive(connected);
        var facade = ServicesFacade.Current;
        // The pattern also matches a null facade, so OnChange runs with no services, with the
        // banner ad off, or in review mode. IsForReview is read only once the facade is known to
        // exist.
        if ((facade is not { IsShowBanner: true } || facade.IsForReview) && modify != null) modify.OnChange();
        if (txtId != null) txtId.text = "Id: " + Host.Device.UniqueIdentifier;
    }

    public void OnLogOut() => OnShow();

    /// <summary>
    /// The argument is ignored because OnShow reads IdSocial again.
    /// </summary>
    public void OnConnect(bool connected) => OnShow();

    public void _OnClickSignIn()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupSaveProcess();
    }

    public void _OnClickSignOut()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupDisconnect();
    }

    public void _OnClickDeleteData()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        BubblesGuiController.Instance?.ShowPopupDeleteData();
    }

    public void _OnClickRate()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        ServicesFacade.Current?.RateInApp();
    }
}

/// <summary>The status banner: "Successfully Connected" or "Successfully Disconnected", shown for a moment.</summary>
public class BannerSttConnect : Component
{
    public const string str = "Successfully {0}";
    public const float ShowTime = 1.5f;
    public const float ShownY = 110f, HiddenY = -120f;

    public Node? tween;
    public Text? txtMess;

    private Routine? _hide;

    public BannerSttConnect() => HookWhileEnabled(() => WHS.OnConnected += OnShowStatus, () => WHS.OnConnected -= OnShowStatus);

    public void OnShow() => OnShowStatus(true);

    public void OnShowStatus(bool isConnect)
    {
        if (!LiveObject.IsLive(this)) return;
        tween?.SetActive(true);
        if (txtMess != null) txtMess.text = string.Format(str, isConnect ? "Connected" : "Disconnected");
        Play(show: true);
        // Drops the wait of an earlier status. With a second status 1 s after the first, the old
        // wait would hide it at 1.5 s; restarted, it stays until 2.5 s.
        _hide?.Stop();
        _hide = StartCoroutine(HideLater());
    }

    private System.Collections.IEnumerator HideLater()
    {
        yield return new WaitForSeconds(ShowTime);
        Play(show: false);
    }

    // "Show" slides the banner down into view, "Hide" slides it back up (y grows downwards from the top edge).
    private void Play(bool show)
    {
        if (tween == null) return;
        var rect = tween.GetComponent<RectTransform>();
        if (rect == null) return;
        // The running slide is cancelled so that two tweens do not both write the position. The
        // new one starts from the current Y, so a banner caught halfway turns round without a
        // jump.
        SimpleTween.Cancel(tween, false);
        float from = rect.anchoredPosition.Y, to = show ? ShownY : HiddenY;
        SimpleTween.Value(tween, from, to, 0.3f)
            .SetOnUpdate((float y) => rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, y))
            .SetEase(show ? EaseAnim.EaseOutBack : EaseAnim.EaseInCubic);
    }
}
