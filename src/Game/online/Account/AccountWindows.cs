/*
 * Runs connecting and disconnecting an account, from the login to the choice between two saves.
 * PopupSignIn logs in, fetches the server's record and either connects at once, when there is no
 * save, or opens PopupSyncData with both records on ItemDataSync cards. Choosing a card opens
 * PopupConfirmSyncData, which stores the account id, applies or uploads the chosen save and
 * announces the connection, on which the sign-in and choice windows close. The windows find each
 * other through instance properties set in Awake and kept in the run's state, so a window must be
 * opened before its instance is given data. AccountSteps holds the wait overlay and scene tests
 * they share.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Net;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>Shared steps of the account windows: the wait overlay, the level-scene test and closing with or without the MREC.</summary>
internal static class AccountSteps
{
    public static bool InLevelScene => LiveObject.IsLive(BoardLevel.Controller);

    public static void ShowOverlay() => Overlay?.Show();

    public static void HideOverlay() => Overlay?.Hide();

    /// <summary>The wait overlay of the running game (one left by an earlier host is made anew).</summary>
    private static UILoading? Overlay
    {
        get
        {
            var prefab = UILoading.Prefab;
            if (prefab.instance != null && !LiveObject.IsLive(prefab.instance.GetComponent<UILoading>())) prefab.instance = null;
            return prefab.Instance;
        }
    }

    public static BubblesGuiController? Gui => BubblesGuiController.Instance;

    public static void Click() => DadorudIdavud.Instance?.OnVibrationButton();

    /// <summary>The medium rectangle may show over a window: it is allowed and the level scene is up.</summary>
    public static bool MrecAllowed
    {
        get
        {
            var fa = Firebase_Analytics.current;
            // IsLive is tested before showMrec is read, so a missing or destroyed analytics object
            // gives false.
            return ServicesFacade.Current is { IsShowMrec: true } && InLevelScene && LiveObject.IsLive(fa) && fa!.showMrec;
        }
    }
}

/// <summary>
/// The sign-in popup: logs in, fetches the server record for (install id, account id), then uploads the device's
/// progress (no server save) or lets the player choose which save wins.
/// </summary>
public class PopupSignIn : PopUpsController
{
    public enum LoginType { Fb = 0, Apple = 1 }

    public const string TextDescription = "Sign in to keep your progress safe and carry it to another computer.";
    public const string TextNotAvailable = "Sign-in is not available in this version.";

    public static PopupSignIn? instance { get => S.instance; set => S.instance = value; }

    public Node? objBtnSignInApple;
    public RectTransform? rectTxtDes;
    public Text? txtDes;
    public Vector2[] arrPosDes = [];
    public LoginType loginType;
    /// <summary>
    /// The id of the account just logged in. It reaches the profile only when there is no save on
    /// the server or the player confirms a choice, so abandoning the choice leaves the profile's id
    /// as it was.
    /// </summary>
    public string idSocial = "";

    public string IdSocial => idSocial;

    public PopupSignIn()
    {
        HookWhileEnabled(() => WFB.OnFbLoggedIn += OnFBLoggedIn, () => WFB.OnFbLoggedIn -= OnFBLoggedIn);
        // Closes this window when a choice made in the later windows connects the account.
        HookWhileEnabled(() => WHS.OnConnected += OnConfirmedSync, () => WHS.OnConnected -= OnConfirmedSync);
        HookWhileEnabled(() => SignInApple.OnLoggedIn += OnAppleLoggedIn, () => SignInApple.OnLoggedIn -= OnAppleLoggedIn);
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (AccountSteps.MrecAllowed) ServicesFacade.Current?.ShowMRec();
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this window, so a newer popup that has already
        // registered itself is kept.
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    public override void RefreshWindow()
    {
        if (rectTxtDes != null && arrPosDes.Length > 0) rectTxtDes.anchoredPosition = arrPosDes[0];
        objBtnSignInApple?.SetActive(false);
        if (txtDes != null) txtDes.text = TextDescription;
        base.RefreshWindow();
    }

    private static void Pulse() => DadorudIdavud.Instance?.OnVibrationBall(1);

    public void _OnClickSignInFb()
    {
        if (close) return;
        Pulse();
        // Stays up until OnLoggedIn takes it down, whether the login succeeds or fails.
        AccountSteps.ShowOverlay();
        WFB.FbLogin();
    }

    public void _OnClickSignInApple()
    {
        if (close) return;
        Pulse();
        AccountSteps.ShowOverlay();
        // Without a live Apple component the click is reported as a failed login, so it takes the
        // same path and the overlay comes down again.
        if (LiveObject.IsLive(SignInApple.instance)) SignInApple.instance!.SignIn();
        else OnAppleLoggedIn(false);
    }

    public void _OnClickClose()
    {
        if (close) return;
        Pulse();
        CloseWindow(!AccountSteps.InLevelScene);
    }

    public void OnFBLoggedIn(bool isLogged) => OnLoggedIn(LoginType.Fb, isLogged);

    public void OnAppleLoggedIn(bool isLogged) => OnLoggedIn(LoginType.Apple, isLogged);

    private void OnLoggedIn(LoginType type, bool isLogged)
    {
        // A login reply can arrive after the window was closed or destroyed; it is then dropped
        // and no record is fetched.
        if (!LiveObject.IsLive(this) || close) return;
        AccountSteps.HideOverlay();
        loginType = type;
        // After a failed login the window stays open for another try. The description changes only
        // where sign-in is not available at all.
        if (isLogged) OnRenderData();
        else if (!WFB.IsAvailable && txtDes != null) txtDes.text = TextNotAvailable;
    }

    public void OnRenderData()
    {
        // The login type stored just before picks the source of the id. A missing Apple component
        // gives an empty id.
        idSocial = loginType == LoginType.Apple ? SignInApple.instance?.appleId ?? "" : WFB.FbId;
        var profile = DadorudIdavud.Instance;
        string guid = profile?.GUID ?? "";
        RkDebug.Log("====> GUID: " + guid + " | SOCIAL: " + idSocial);
        // The overlay stays while the record is fetched.
        AccountSteps.ShowOverlay();
        StartCoroutine(WHS.IEGetUser(guid, idSocial, OnGetDataSuccess, OnGetDataFailed));
    }

    public void OnGetDataSuccess(HttpOperation request)
    {
        RkDebug.Log("DATA SAVE PULL: " + Log.Head(request.Text));
        AccountSteps.HideOverlay();
        var profile = DadorudIdavud.Instance;
        // Uses the answer already parsed on the request if it has one, and otherwise reads the
        // bytes here. With no profile, 25 is passed as the limit.
        var (reply, record) = request.Parsed as CloudSave.Answer
            ?? CloudSave.Read(request.Bytes, CloudSave.LevelRows(profile), profile?.levelLimitPremiumPass ?? 25);
        switch (reply)
        {
            // The owner is checked before the save is offered. A record of another account closes
            // the window with the profile's id unchanged and nothing uploaded.
            case CloudSave.Reply.ServerSave when !record!.BelongsTo(idSocial):
                Log.Warning("cloud save: the server's record is of another account; it is not offered");
                CloseWindow(true);
                break;
            // The window deliberately stays open under the choice: PopupConfirmSyncData reads
            // idSocial from this instance when the player confirms.
            case CloudSave.Reply.ServerSave:
                RkDebug.Log("=====> DATA PULL OK");
                AccountSteps.Gui?.ShowPopupChooseSync();
                // Works only after the line above has opened the popup, since its Awake sets the
                // instance.
                PopupSyncData.instance?.OnShow(record!);
                break;
            // A save that cannot be used ends the sign-in without storing the id or uploading, so
            // the server's record is not replaced by the device's.
            case CloudSave.Reply.BadSave:
                RkDebug.Log("=====> NO DATA PULL");
                CloseWindow(true);
                break;
            case CloudSave.Reply.NoSave:
                // The id is stored first, because RefreshOnMap below makes the settings panel read
                // it to choose between its sign-in and sign-out buttons.
                if (DadorudIdavud.Instance is { } p) p.IdSocial = idSocial;
                WHS.PostInfoUser(this);
                CloseWindow(true);
                PopupSetting.RefreshOnMap();
                WHS.OnConnect(true);
                break;
            // Any other reply is treated like a failed request, although the transfer itself
            // succeeded.
            default:
                OnGetDataFailed(request);
                break;
        }
    }

    public void OnGetDataFailed(HttpOperation request)
    {
        AccountSteps.HideOverlay();
        Log.Info("====> ERROR");
        CloseWindow(!AccountSteps.InLevelScene);
    }

    public void OnConfirmedSync(bool connected)
    {
        // The argument is not looked at: any connection change ends this window. The close test
        // avoids closing it twice, as when the no-save path has already closed it.
        if (LiveObject.IsLive(this) && !close) CloseWindow(true);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupSignIn? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The choose-save popup: the server's progress and this device's, side by side.</summary>
public class PopupSyncData : PopUpsController
{
    public static PopupSyncData? instance { get => S.instance; set => S.instance = value; }

    public ItemDataSync? itemServer;
    public ItemDataSync? itemCur;

    public PopupSyncData() => HookWhileEnabled(() => WHS.OnConnected += OnConfirmedSync, () => WHS.OnConnected -= OnConfirmedSync);

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Takes the medium rectangle down while the two saves are compared; closing the choice
        // leads to PopupMessage, whose OK shows it again in a level.
        ServicesFacade.Current?.DestroyMREC();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    public void OnShow(InfoUser server)
    {
        itemServer?.OnShow(server);
        // Without a profile the device's card gets no record, and its button then does nothing.
        if (DadorudIdavud.Instance is { } p) itemCur?.OnShow(CloudSave.DeviceRecord(p));
    }

    public void _OnClickClose()
    {
        if (close) return;
        AccountSteps.Click();
        // Closing without a choice connects nothing; the message tells the player that the
        // device's progress is kept.
        AccountSteps.Gui?.ShowPopupMessage();
        CloseWindow(true);
    }

    public void OnConfirmedSync(bool connected)
    {
        if (LiveObject.IsLive(this) && !close) CloseWindow(true);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupSyncData? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>One save card: whose it is, the level the player stands at, the coins and the four boosters.</summary>
public class ItemDataSync : Component
{
    public GiftItem[] arrItem = [];
    public Text? txtName;
    public Text? txtLvCur;
    public Text? txtCoin;
    public bool isServer;
    public InfoUser? info;

    public void OnShow(InfoUser record)
    {
        // Kept so that the click can pass on the same record the card displays.
        info = record;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (txtName != null) txtName.text = CloudSave.ShownName(record.Name);
        // The stored level counts from 0, so a record with 0 reads "Level 1" and one with 24 reads
        // "Level 25".
        if (txtLvCur != null) txtLvCur.text = "Level " + (record.Level + 1).ToString(inv);
        if (txtCoin != null) txtCoin.text = record.Coin.ToString(inv);
        // Same order as the booster names on the card; changing one without the other would put
        // counts beside the wrong booster.
        int[] counts = [record.Bomb, record.Beamshot, record.Firerow, record.Rainbow];
        // Stops at the shorter of the two lists, so a card with no or fewer rows shows what it has
        // room for.
        for (int i = 0; i < arrItem.Length && i < counts.Length; i++) arrItem[i].OnShow(counts[i]);
    }

    public void _OnClickSync()
    {
        AccountSteps.Click();
        if (info == null) return;
        // Opened first, because Show is called on the instance that the new window registers in
        // Awake.
        AccountSteps.Gui?.ShowPopupConfirmSync();
        PopupConfirmSyncData.instance?.Show(isServer, info);
    }
}

/// <summary>Asks before one save overwrites the other, then applies the server's or uploads the device's.</summary>
public class PopupConfirmSyncData : PopUpsController
{
    public const string strDes = "{0} progress will overwrite your {1} progress";

    public static PopupConfirmSyncData? instance { get => S.instance; set => S.instance = value; }

    public Text? txtDes;
    public ItemDataSync? itemDataSync;
    public InfoUser? info;
    public bool isDataServer;

    /// <summary>
    /// True from showing the overlay until the delayed step runs. It tells OnDisable whether this
    /// window still has an overlay to take down.
    /// </summary>
    private bool _overlayShown;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDisable()
    {
        // Cancels the delayed step, which is tied to this node, so it cannot close the window or
        // load a scene after the window is gone.
        SimpleTween.Cancel(Node, false);
        // A window closed before its delayed step must not leave the wait overlay up.
        if (_overlayShown) AccountSteps.HideOverlay();
        _overlayShown = false;
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        base.OnDestroy();
    }

    public void Show(bool isServer, InfoUser record)
    {
        isDataServer = isServer;
        info = record;
        itemDataSync?.OnShow(record);
        // For the server's card this reads "Server progress will overwrite your current progress",
        // for the device's card "Current progress will overwrite your server progress".
        if (txtDes != null) txtDes.text = isServer ? string.Format(strDes, "Server", "current") : string.Format(strDes, "Current", "server");
    }

    public void _OnClickConfirm()
    {
        if (close || info == null) return;
        AccountSteps.Click();
        var profile = DadorudIdavud.Instance;
        // Taken from the sign-in window, so it must be read before OnConnect below, which leads
        // that window to close. Without that window the id becomes empty.
        if (profile != null) profile.IdSocial = PopupSignIn.instance?.idSocial ?? "";
        if (isDataServer)
        {
            // The server's save goes into the profile at once; the delay below holds back only the
            // closing of the window and the scene load.
            profile?.SyncDataServer(info);
            AccountSteps.ShowOverlay();
            _overlayShown = true;
            TweenExt.DelayAction(Node, 1.5f, () =>
            {
                // Cleared before CloseWindow, so that OnDisable does not hide the overlay a second
                // time.
                _overlayShown = false;
                CloseWindow(true);
                AccountSteps.HideOverlay();
                // Outside a level, scene 1 is loaded after the profile has taken the server's
                // save. In a level the scene is left running.
                if (!AccountSteps.InLevelScene) SceneLoader.Instance?.LoadScene(1);
            });
        }
        else
        {
            WHS.PostInfoUser(this);
            CloseWindow(true);
            AccountSteps.HideOverlay();
        }
        // Runs for both directions and does not wait for the delay: after choosing the server's
        // save, the connection is announced while this window stays up for another 1.5 s.
        WHS.OnConnect(true);
    }

    public void _OnClickClose()
    {
        if (close) return;
        AccountSteps.Click();
        CloseWindow(true);
    }

    /// <summary>This type's part of the run's state.</summary>
    private sealed class RunFields
    {
        public PopupConfirmSyncData? instance;
    }

    private static RunFields S => RunState.Get<RunFields>();
}

/// <summary>The sign-out popup: forgets the connected account.</summary>
public class PopupDisconnectSync : PopUpsController
{
    private bool _overlayShown;

    protected override void OnDisable()
    {
        SimpleTween.Cancel(Node, false);
        if (_overlayShown) AccountSteps.HideOverlay();
        _overlayShown = false;
        base.OnDisable();
    }

    public void _OnClickDisconnect()
    {
        if (close) return;
        AccountSteps.Click();
        // Emptied before the logout and OnConnect(false) in the delayed step, since the settings
        // panel reads this id when it hears of either and would otherwise still show the sign-out
        // button.
        if (DadorudIdavud.Instance is { } p) p.IdSocial = "";
        AccountSteps.ShowOverlay();
        _overlayShown = true;
        TweenExt.DelayAction(Node, 1f, () =>
        {
            _overlayShown = false;
            AccountSteps.HideOverlay();
            // The logout is skipped when that service has no login, as with an account connected
            // another way; OnConnect(false) still follows.
            if (WFB.IsLoggedIn) WFB.FbLogOut();
            WHS.OnConnect(false);
            CloseWindow(true);
        });
    }

    public void _OnClickCancel()
    {
        if (close) return;
        AccountSteps.Click();
        CloseWindow(true);
    }
}

/// <summary>Tells a player who closed the choice that the device's progress is kept.</summary>
public class PopupMessage : PopUpsController
{
    public const string Text = "Your progress stays on this computer. You can connect your account at any time in the settings.";

    public void _OnClickOk()
    {
        if (close) return;
        AccountSteps.Click();
        CloseWindow(true);
        // Brings back the medium rectangle that the choice window took down on opening, but only
        // where a level is running.
        if (AccountSteps.InLevelScene) ServicesFacade.Current?.ShowMRec();
    }
}
