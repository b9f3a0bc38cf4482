/*
 * Builds the node trees of the account windows, the account section of the settings window and the
 * status banner. Each window has a NodeTemplate whose builder frames the window, lays out its
 * labels and buttons, stores the parts that change later in the component's fields and wires the
 * clicks to the component's handlers. Texts left empty here are filled when the component's show
 * method runs. Card is shared by the choice and confirm windows, and its row order must match the
 * order in which ItemDataSync lists its counts.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Online;

/// <summary>The windows of the account and cloud save, in the house style.</summary>
public static class AccountTemplates
{
    public static readonly NodeTemplate SignIn = new("PopupSignIn", BuildSignIn);
    public static readonly NodeTemplate ChooseSync = new("PopupSyncData", BuildChooseSync);
    public static readonly NodeTemplate ConfirmSync = new("PopupConfirmSyncData", BuildConfirmSync);
    public static readonly NodeTemplate Disconnect = new("PopupDisconnectSync", BuildDisconnect);
    public static readonly NodeTemplate Message = new("PopupMessage", BuildMessage);

    /// <summary>Height of the account part of the settings window.</summary>
    public const float AccountPanelHeight = 400f;

    private static Node BuildSignIn(Node? parent)
    {
        var w = WindowLook.Frame<PopupSignIn>(parent, "PopupSignIn", new Vector2(600, 560), out var panel);
        WindowLook.Title(panel, "Save progress");
        w.txtDes = WindowLook.Label(panel.Node, "Description", PopupSignIn.TextDescription, new Vector2(0.5f, 0.42f), new Vector2(520, 200), 34f);
        w.rectTxtDes = w.txtDes.Node.GetComponent<RectTransform>()!;
        // Records the position the layout has just given the description; RefreshWindow puts the
        // text back there, so this must follow the label's placement.
        w.arrPosDes = [w.rectTxtDes.anchoredPosition];
        WindowLook.Button(panel.Node, "SignIn", "Sign in", new Vector2(0.5f, 0.78f), new Vector2(320, 96)).onClick += w._OnClickSignInFb;
        var apple = WindowLook.Button(panel.Node, "SignInApple", "Sign in (second account)", new Vector2(0.5f, 0.9f), new Vector2(320, 80), WindowLook.Pill.Blue);
        apple.onClick += w._OnClickSignInApple;
        // The window keeps the node itself because RefreshWindow switches this button off through
        // it.
        w.objBtnSignInApple = apple.Node;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static Node BuildChooseSync(Node? parent)
    {
        var w = WindowLook.Frame<PopupSyncData>(parent, "PopupSyncData", new Vector2(660, 700), out var panel);
        WindowLook.Title(panel, "Choose your save");
        WindowLook.Label(panel.Node, "Hint", "This account already holds progress. Which one do you want to keep?", new Vector2(0.5f, 0.22f), new Vector2(600, 110), 30f);
        // The isServer flag travels with the card: its button passes it to the confirm window,
        // where it decides whether the server's save is applied or the device's is uploaded. On a
        // 660-wide panel the anchors 0.27 and 0.73 lie about 304 apart, which leaves some 24
        // between the 280-wide cards.
        w.itemServer = Card(panel.Node, "Server", "Server", new Vector2(0.27f, 0.62f), isServer: true);
        w.itemCur = Card(panel.Node, "Current", "This computer", new Vector2(0.73f, 0.62f), isServer: false);
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static Node BuildConfirmSync(Node? parent)
    {
        var w = WindowLook.Frame<PopupConfirmSyncData>(parent, "PopupConfirmSyncData", new Vector2(600, 720), out var panel);
        WindowLook.Title(panel, "Are you sure?");
        w.txtDes = WindowLook.Label(panel.Node, "Description", "", new Vector2(0.5f, 0.2f), new Vector2(540, 110), 32f);
        // This card is for display: the empty caption adds no label, and without a button its
        // click handler is not wired. The isServer value passed here therefore decides nothing;
        // the window keeps the direction in its own isDataServer.
        w.itemDataSync = Card(panel.Node, "Card", "", new Vector2(0.5f, 0.53f), isServer: false, button: false);
        WindowLook.Button(panel.Node, "Confirm", "Confirm", new Vector2(0.5f, 0.88f), new Vector2(300, 96)).onClick += w._OnClickConfirm;
        WindowLook.CloseButton(panel).onClick += w._OnClickClose;
        return w.Node;
    }

    private static Node BuildDisconnect(Node? parent)
    {
        var w = WindowLook.Frame<PopupDisconnectSync>(parent, "PopupDisconnectSync", new Vector2(580, 460), out var panel);
        WindowLook.Title(panel, "Sign out");
        WindowLook.Label(panel.Node, "Description", "Sign out of your account? Your progress stays on this computer.", new Vector2(0.5f, 0.42f), new Vector2(500, 160), 34f);
        WindowLook.Button(panel.Node, "Disconnect", "Sign out", new Vector2(0.29f, 0.8f), new Vector2(230, 90), WindowLook.Pill.Red).onClick += w._OnClickDisconnect;
        WindowLook.Button(panel.Node, "Cancel", "Cancel", new Vector2(0.71f, 0.8f), new Vector2(230, 90)).onClick += w._OnClickCancel;
        // The corner button shares the Cancel handler, so both leave the account connected.
        WindowLook.CloseButton(panel).onClick += w._OnClickCancel;
        return w.Node;
    }

    private static Node BuildMessage(Node? parent)
    {
        var w = WindowLook.Frame<PopupMessage>(parent, "PopupMessage", new Vector2(580, 440), out var panel);
        WindowLook.Title(panel, "Progress kept");
        WindowLook.Label(panel.Node, "Description", PopupMessage.Text, new Vector2(0.5f, 0.42f), new Vector2(500, 170), 32f);
        WindowLook.Button(panel.Node, "Ok", "OK", new Vector2(0.5f, 0.8f), new Vector2(240, 90)).onClick += w._OnClickOk;
        // Both ways out run the same handler, so the medium rectangle comes back in a level
        // whichever one the player takes.
        WindowLook.CloseButton(panel).onClick += w._OnClickOk;
        return w.Node;
    }

    /// <summary>
    /// The order must match the counts in ItemDataSync.OnShow (Bomb, Beamshot, Firerow, Rainbow),
    /// since names and numbers are paired by index alone. The length also sets the number of rows
    /// on a card.
    /// </summary>
    private static readonly string[] BoosterNames = ["Bomb", "Laser", "Fire row", "Rainbow"];

    /// <summary>A save card: its caption, the player's name, the level, the coins and the four boosters, and a button choosing it.</summary>
    private static ItemDataSync Card(Node parent, string name, string caption, Vector2 anchor, bool isServer, bool button = true)
    {
        var cell = WindowLook.Cell(parent, name, anchor, new Vector2(280, 400));
        var card = cell.Node.AddComponent<ItemDataSync>();
        card.isServer = isServer;
        if (caption.Length > 0) WindowLook.Label(cell.Node, "Caption", caption, new Vector2(0.5f, 0.07f), new Vector2(260, 44), 30f);
        card.txtName = WindowLook.Label(cell.Node, "Name", "", new Vector2(0.5f, 0.14f), new Vector2(260, 34), 24f);
        card.txtLvCur = WindowLook.Label(cell.Node, "Level", "", new Vector2(0.5f, 0.23f), new Vector2(260, 56), 40f);
        card.txtCoin = WindowLook.Label(cell.Node, "Coins", "", new Vector2(0.5f, 0.37f), new Vector2(260, 50), 34f);
        WindowLook.Label(cell.Node, "CoinsCaption", "coins", new Vector2(0.5f, 0.46f), new Vector2(260, 36), 24f);
        // Sized from the names, so each row made below has its slot and OnShow finds no empty
        // entry.
        card.arrItem = new GiftItem[BoosterNames.Length];
        for (int i = 0; i < BoosterNames.Length; i++)
        {
            // Rows sit at 0.56, 0.635, 0.71 and 0.785 of the card's height. On a 400-high card the
            // step is 30, the height of one label. A fifth row at 0.86 would run into the button
            // at 0.9.
            float y = 0.56f + i * 0.075f;
            WindowLook.Label(cell.Node, "Booster" + i, BoosterNames[i], new Vector2(0.36f, y), new Vector2(150, 30), 24f);
            var itemNode = new Node("Count" + i, cell.Node);
            // Stretched over the whole card, so the value's anchor is measured in the same space
            // as the booster name's and the two line up on the same y.
            itemNode.AddComponent<RectTransform>().Stretch();
            var item = itemNode.AddComponent<GiftItem>();
            item.txtCount = WindowLook.Label(item.Node, "Value", "+0", new Vector2(0.74f, y), new Vector2(90, 30), 26f);
            card.arrItem[i] = item;
        }
        // The handler does nothing until OnShow has given the card a record.
        if (button) WindowLook.Button(cell.Node, "Choose", "Keep this", new Vector2(0.5f, 0.9f), new Vector2(220, 70), WindowLook.Pill.Blue).onClick += card._OnClickSync;
        return card;
    }

    /// <summary>The account part of the settings window: the device id and the sign-in, sign-out and delete buttons.</summary>
    public static PopupSetting AddAccountPanel(Node parent, Vector2 anchor, Vector2 position)
    {
        var node = new Node("Account", parent);
        node.AddComponent<RectTransform>().Place(anchor, position, new Vector2(560, AccountPanelHeight));
        var setting = node.AddComponent<PopupSetting>();
        setting.txtId = WindowLook.Label(node, "Id", "", new Vector2(0.5f, 0.075f), new Vector2(540, 40), 22f);
        var signIn = WindowLook.Button(node, "SignIn", "Save progress", new Vector2(0.5f, 0.29f), new Vector2(340, 90));
        signIn.onClick += setting._OnClickSignIn;
        setting.objBtnSave = signIn.Node;
        // Placed on the same spot as the sign-in button; PopupSetting.OnShow keeps one of the two
        // visible.
        var signOut = WindowLook.Button(node, "SignOut", "Sign out", new Vector2(0.5f, 0.29f), new Vector2(340, 90), WindowLook.Pill.Blue);
        signOut.onClick += setting._OnClickSignOut;
        setting.objSignOut = signOut.Node;
        var rate = WindowLook.Button(node, "Rate", "Rate us", new Vector2(0.5f, 0.54f), new Vector2(340, 80), WindowLook.Pill.Blue);
        rate.onClick += setting._OnClickRate;
        // Rating opens the game's store page: without one the button would do nothing.
        rate.Node.SetActive(!string.IsNullOrWhiteSpace(Core.HostServices.Settings.storePageUrl));
        WindowLook.Button(node, "DeleteData", "Delete account", new Vector2(0.5f, 0.8f), new Vector2(340, 80), WindowLook.Pill.Red).onClick += setting._OnClickDeleteData;
        // Must come after the fields are set: OnShow skips fields that are null, so an earlier run
        // would leave both account buttons visible and the id label empty.
        setting.OnShow();
        return setting;
    }

    /// <summary>Drawn above the windows, so that the banner shows over an open settings window.</summary>
    public const int BannerCanvasOrder = 150;

    /// <summary>The status banner on a canvas of its own at the top of the screen, hidden until an account change.</summary>
    public static BannerSttConnect AddBanner(Node root)
    {
        root.AddComponent<Canvas>().sortingOrder = BannerCanvasOrder;
        root.AddComponent<RectTransform>().Stretch();
        var banner = root.AddComponent<BannerSttConnect>();
        var slide = new Node("Banner", root);
        // Starts at the hidden height above the top edge, because the first slide begins from
        // wherever the node stands.
        slide.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, BannerSttConnect.HiddenY), new Vector2(560, 100));
        var img = slide.AddComponent<Image>();
        img.spriteName = WindowArt.Band;
        img.SliceBorder = WindowArt.BandBorder;
        // Keeps the banner's image from taking clicks meant for a window beneath it.
        img.raycastTarget = false;
        banner.txtMess = WindowLook.Label(slide, "Message", "", new Vector2(0.5f, 0.46f), new Vector2(520, 70), 36f, onLight: false);
        banner.tween = slide;
        // Only the sliding child is switched off. The root holding BannerSttConnect stays active,
        // since the component listens for account changes only while it is enabled.
        slide.SetActive(false);
        return banner;
    }
}
