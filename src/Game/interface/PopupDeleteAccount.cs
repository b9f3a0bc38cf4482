/*
 * Leads the player through three stacked pages that end in an erased save. Ticking both consents
 * lets Agree raise the confirm page, and typing the exact word lets Confirm do the erasing and
 * leave just the quit page. The button colours merely mirror these conditions; the click handlers
 * test them again themselves. Once _erased is set there is no way back: closing is refused, and
 * EraseStore stays hooked to the host's frame and quit events so that later writes are wiped too.
 * The answer about the online copy may arrive at any moment after that and just rewrites the quit
 * page's text.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The account deletion: two consents, then "OK" typed to confirm. The whole save of this computer is
/// erased (and the online copy asked to go when an account is linked); Quit ends the game. The save
/// stays erased however the game ends from here.
/// </summary>
public sealed class PopupDeleteAccount : PopUpsController
{
    /// <summary>
    /// popupMain stays active beneath popupConfirm, so Back has nothing to restore; popupQuit
    /// replaces both.
    /// </summary>
    public Node? popupMain, popupConfirm, popupQuit;
    public Toggle? tgAccept1, tgAccept2;
    public InputField? inputConfirm;
    public Image? imgBtnAgree, imgBtnConfirm;
    /// <summary>
    /// Index 0 is the look while a condition is unmet, 1 is Agree with both consents given, 2 is
    /// Confirm with the word typed.
    /// </summary>
    public string[] arrSprBtn = [LevelUiArt.PillGrey, WindowArt.PillRed, WindowArt.PillRed];

    /// <summary>What the quit page says was erased.</summary>
    public Text? txtQuitInfo;

    /// <summary>The word that confirms, exactly.</summary>
    public const string ConfirmWord = "OK";

    public const string ErasedText = "This computer's game data was erased. Quit now: the game starts afresh next time.";
    public const string OnlineWaitText = "Asking the server to delete your online copy...";
    public const string OnlineDeletedText = "Your online copy was deleted too.";
    public const string OnlineKeptText = "Your online copy was not deleted: the server did not answer.";

    /// <summary>
    /// Set at the first accepted Confirm and not reset; it blocks a second erase and keeps
    /// _OnClickCloseMain from closing the window.
    /// </summary>
    private bool _erased;
    private Node? _closeButton;

    public override void RefreshWindow()
    {
        base.RefreshWindow();
        OnShow();
    }

    /// <summary>
    /// The toggles are cleared without notifying, so OnCheckCanDelete does not run; both button
    /// sprites and the check boxes must therefore be reset by hand here.
    /// </summary>
    public void OnShow()
    {
        tgAccept1?.SetIsOnWithoutNotify(false);
        tgAccept2?.SetIsOnWithoutNotify(false);
        if (imgBtnAgree != null) imgBtnAgree.spriteName = arrSprBtn[0];
        if (imgBtnConfirm != null) imgBtnConfirm.spriteName = arrSprBtn[0];
        RefreshChecks();
    }

    /// <summary>
    /// A missing toggle counts as not ticked, so an incomplete window cannot pass the consent step.
    /// </summary>
    private bool BothConsents => tgAccept1 is { isOn: true } && tgAccept2 is { isOn: true };

    /// <summary>
    /// Ordinal comparison without trimming: "OK" passes, while "ok", "OK " and a missing field do
    /// not.
    /// </summary>
    private bool Confirmed => string.Equals(inputConfirm?.text, ConfirmWord, StringComparison.Ordinal);

    public void OnCheckCanDelete()
    {
        if (imgBtnAgree != null) imgBtnAgree.spriteName = BothConsents ? arrSprBtn[1] : arrSprBtn[0];
        RefreshChecks();
    }

    /// <summary>
    /// Follows each edit both ways: "O" leaves the button grey, "OK" turns it red, "OKA" turns it
    /// grey again.
    /// </summary>
    public void OnInputChanged()
    {
        if (imgBtnConfirm != null) imgBtnConfirm.spriteName = Confirmed ? arrSprBtn[2] : arrSprBtn[0];
    }

    /// <summary>Each consent's box shows its state.</summary>
    private void RefreshChecks()
    {
        // Needs the Image on the same node as the Toggle, as Consent builds it; a null toggle is
        // skipped.
        foreach (var t in new[] { tgAccept1, tgAccept2 })
            if (t?.GetComponent<Image>() is { } box) box.spriteName = t.isOn ? LevelUiArt.CheckOn : LevelUiArt.CheckOff;
    }

    /// <summary>
    /// The button can be pressed while grey, so the consents are checked here; without both, the
    /// press gives the vibration and nothing more.
    /// </summary>
    public void _OnClickAgree()
    {
        if (close) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (BothConsents) popupConfirm?.SetActive(true);
    }

    /// <summary>
    /// Leaves the ticked consents and the typed text as they are.
    /// </summary>
    public void _OnClickCloseConfirm()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        popupConfirm?.SetActive(false);
    }

    public void _OnClickCloseMain()
    {
        if (close || _erased) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        CloseWindow(true);
    }

    /// <summary>
    /// Order matters: the flag comes first to stop a repeat, then the account ids are read, the
    /// pages are switched, the online request goes out, and the local save is erased last.
    /// </summary>
    public void _OnClickConfirm()
    {
        if (_erased) return;
        DadorudIdavud.Instance?.OnVibrationButton();
        if (!Confirmed) return;
        _erased = true;
        var p = DadorudIdavud.Instance;
        string social = p?.IdSocial ?? "";
        // An empty id means no linked account. A missing profile also gives an empty id, so p
        // cannot be null inside the online branch below.
        bool online = social.Length > 0;
        popupMain?.SetActive(false);
        popupConfirm?.SetActive(false);
        popupQuit?.SetActive(true);
        // Only Quit is left: the window cannot be closed into a game whose save is gone.
        _closeButton?.SetActive(false);
        // Must be set before the request: an answer that comes at once writes its own text, which
        // the waiting line would otherwise overwrite.
        if (txtQuitInfo != null) txtQuitInfo.text = ErasedText + (online ? "\n" + OnlineWaitText : "");
        if (online)
        {
            // The answer may come at once (no server): the page says so then.
            WHS.DeleteUser(this, p!.GUID, social, OnDeleteAnswered);
            // The request above has already been handed the social id, so logging out afterwards
            // does not take it away.
            WFB.FbLogOut();
        }
        // Runs after the request and the log-out, so any key they save on the spot is erased as
        // well.
        EraseStore();
        // From now on nothing of the player goes up, and the save stays erased however the game ends.
        WHS.IsDataDeleted = true;
        // EraseStore is static, so these hooks do not depend on the window and go on working after
        // it is destroyed.
        Host.OnFrame += EraseStore;
        Host.OnQuit += EraseStore;
    }

    /// <summary>
    /// The answer can arrive after the window is gone, hence the IsAlive test. The whole text is
    /// rebuilt, which replaces the waiting line with the result.
    /// </summary>
    private void OnDeleteAnswered(bool deleted)
    {
        if (txtQuitInfo is { IsAlive: true }) txtQuitInfo.text = ErasedText + "\n" + (deleted ? OnlineDeletedText : OnlineKeptText);
    }

    /// <summary>Every saved key of the game goes (again, when the game wrote one since).</summary>
    private static void EraseStore()
    {
        // Called every frame after an erase, so it returns early when the store is empty and has
        // nothing unsaved. Without a running host the state cannot be checked, and the delete goes
        // ahead.
        var prefs = Core.HostServices.Running?.Prefs;
        if (prefs != null && !prefs.IsDirty && prefs.Count == 0) return;
        CustomPlayerPrefs.DeleteAll();
        CustomPlayerPrefs.Save();
    }

    public void _OnClickQuit()
    {
        DadorudIdavud.Instance?.OnVibrationButton();
        // Catches keys written since the last frame's erase, before the quit is requested.
        EraseStore();
        Host.RequestQuit();
    }

    public static readonly NodeTemplate Template = new("PopupDeleteData", Build);

    /// <summary>
    /// Pages are created in the order main, confirm, quit, each drawn over the one before; the last
    /// two carry their own panel image to cover what lies beneath and start hidden.
    /// </summary>
    private static Node Build(Node? parent)
    {
        var w = WindowLook.Frame<PopupDeleteAccount>(parent, "PopupDeleteData", new Vector2(620, 760), out var panel);

        var main = Page(panel.Node, "PopupMain");
        w.popupMain = main;
        WindowLook.Label(main, "Warning", "Deleting erases your progress, coins and boosters on this computer. It cannot be undone.",
            new Vector2(0.5f, 0.27f), new Vector2(540, 150), 32f);
        w.tgAccept1 = Consent(main, "Accept1", "I understand that my progress will be lost", new Vector2(0.5f, 0.47f), w);
        w.tgAccept2 = Consent(main, "Accept2", "I want to delete my data", new Vector2(0.5f, 0.59f), w);
        var agree = WindowLook.Button(main, "Agree", "Delete", new Vector2(0.5f, 0.82f), new Vector2(280, 96));
        agree.onClick += w._OnClickAgree;
        w.imgBtnAgree = agree.GetComponent<Image>();

        var confirm = Page(panel.Node, "PopupConfirm");
        w.popupConfirm = confirm;
        confirm.AddComponent<Image>().spriteName = WindowArt.Panel;
        confirm.GetComponent<Image>()!.SliceBorder = WindowArt.PanelBorder;
        WindowLook.Label(confirm, "Ask", "Type " + ConfirmWord + " to confirm", new Vector2(0.5f, 0.3f), new Vector2(540, 60), 36f);
        w.inputConfirm = SocialTemplates.Field(confirm, "InputConfirm", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(320, 84), "Type here");
        w.inputConfirm.characterLimit = 8;
        w.inputConfirm.onValueChanged += _ => w.OnInputChanged();
        var ok = WindowLook.Button(confirm, "Confirm", "Confirm", new Vector2(0.5f, 0.64f), new Vector2(280, 96));
        ok.onClick += w._OnClickConfirm;
        w.imgBtnConfirm = ok.GetComponent<Image>();
        WindowLook.Button(confirm, "Back", "Back", new Vector2(0.5f, 0.82f), new Vector2(220, 84), WindowLook.Pill.Blue).onClick += w._OnClickCloseConfirm;
        confirm.SetActive(false);

        var quit = Page(panel.Node, "PopupQuit");
        w.popupQuit = quit;
        quit.AddComponent<Image>().spriteName = WindowArt.Panel;
        quit.GetComponent<Image>()!.SliceBorder = WindowArt.PanelBorder;
        w.txtQuitInfo = WindowLook.Label(quit, "Info", ErasedText, new Vector2(0.5f, 0.4f), new Vector2(540, 300), 32f);
        WindowLook.Button(quit, "Quit", "Quit", new Vector2(0.5f, 0.78f), new Vector2(260, 96), WindowLook.Pill.Red).onClick += w._OnClickQuit;
        quit.SetActive(false);

        // Made after the pages, so the title band and the close button stay on top of each page.
        WindowLook.Title(panel, "Delete account");
        var close = WindowLook.CloseButton(panel);
        close.onClick += w._OnClickCloseMain;
        w._closeButton = close.Node;
        return w.Node;
    }

    private static Node Page(Node panel, string name)
    {
        var page = new Node(name, panel);
        page.AddComponent<RectTransform>().Stretch();
        return page;
    }

    /// <summary>
    /// One consent row: the box node holds both the Image and the Toggle, and each change of the
    /// toggle goes to the window's OnCheckCanDelete.
    /// </summary>
    private static Toggle Consent(Node page, string name, string text, Vector2 anchor, PopupDeleteAccount w)
    {
        var row = new Node(name, page);
        row.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(540, 72));
        var boxNode = new Node("Box", row);
        boxNode.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(60, 60));
        boxNode.AddComponent<Image>().spriteName = LevelUiArt.CheckOff;
        var toggle = boxNode.AddComponent<Toggle>();
        toggle.onValueChanged += _ => w.OnCheckCanDelete();
        var label = WindowLook.Label(row, "Label", text, new Vector2(0.56f, 0.5f), new Vector2(440, 72), 28f);
        label.alignment = TextAnchor.MiddleLeft;
        // The consent's words tick its box too.
        label.raycastTarget = true;
        label.Node.AddComponent<Button>().onClick += toggle.Click;
        return toggle;
    }
}
