/*
 * Builds the home screen's node tree in code: four pages picked by index, a bar along the top and
 * a tab bar along the bottom. FillPage chooses the page builder, and the map page in turn
 * assembles the map, two side columns, corner buttons, Play button and star chest through small
 * shared helpers. The builders keep no state of their own; they hand finished widgets to the
 * MapController, UILeft, UIRight or ControlUIMap, whose handlers run on later clicks. Positions
 * measure down from the top edge, so a negative y offset from a bottom anchor moves a widget up.
 * Side columns are filled while inactive and switched on last.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Events;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>The home pages by index.</summary>
public static class HomePage
{
    /// <summary>
    /// These values are positions in the page scroller and must agree with the order of Names and
    /// TabIcons. ControlUIMap compares page ids with the literals 0 and 2 to hide the add button
    /// and show the profile, so renumbering Shop or Map has to change that code too.
    /// </summary>
    public const int Shop = 0, Leaderboard = 1, Map = 2, Settings = 3;

    /// <summary>
    /// Indexed by the constants above. The length also sets how many tabs BuildTabBar makes and how
    /// wide each one is.
    /// </summary>
    public static readonly string[] Names = ["Shop", "Leaderboard", "Map", "Settings"];
}

/// <summary>
/// Builds the home frame: the pages' contents, the top bar, the tab bar, the map page's side columns and
/// home buttons. A feature that builds a page of its own replaces its line in <see cref="FillPage"/>; one
/// that builds a side button replaces (or adds) its line in <see cref="BuildLeftColumn"/> or
/// <see cref="BuildRightColumn"/>: a column stacks the buttons it shows from the top.
/// </summary>
public static class HomeTemplates
{
    /// <summary>
    /// Canvas heights shared by the bars themselves and by the content that must keep clear of
    /// them, such as the shop page, the side columns and the widgets above the tab bar. Changing
    /// one moves all of these together.
    /// </summary>
    public const float TopBarHeight = 128f, TabBarHeight = 132f;
    public const float SideButtonSize = 96f;

    /// <summary>The most buttons a side column shows at once.</summary>
    public const int ColumnRows = 7;

    /// <summary>
    /// Runs parallel to HomePage.Names: BuildTabBar loops over Names and reads this array at the
    /// same index, so a page added there without an icon here throws an index error.
    /// </summary>
    private static readonly string[] TabIcons = [HomeArt.TabShop, HomeArt.TabLeaderboard, HomeArt.TabMap, HomeArt.TabSettings];

    /// <summary>The content of a home page.</summary>
    public static void FillPage(int index, Node page, MapController map, Canvas canvas)
    {
        // An index outside the four constants matches no case and leaves the page empty without an
        // error.
        switch (index)
        {
            // The shop page is kept on the map controller, as the settings popup is; the
            // leaderboard builder's result is not stored here.
            case HomePage.Shop: map.popupShopHome = ShopPage.Build(page, TopBarHeight, TabBarHeight); break;
            case HomePage.Leaderboard: LeaderboardTemplates.Build(page); break;
            case HomePage.Map: BuildMapPage(page, map, canvas); break;
            case HomePage.Settings: BuildSettingsPage(page, map); break;
        }
    }

    /// <summary>A page not built yet: its name on a panel and "Not available yet"; the page's component on the page.</summary>
    public static T PlaceholderPage<T>(Node page, string name, string title) where T : Component, new()
    {
        // The visible panel is a child, while the component goes on the page node itself, so a
        // lookup on the page finds T.
        var panel = Panel(page, name, new Vector2(600, 420));
        WindowLook.Title(panel, title);
        WindowLook.Label(panel.Node, "Message", WindowTemplates.NotAvailable, new Vector2(0.5f, 0.55f), new Vector2(520, 100), 38f);
        return page.AddComponent<T>();
    }

    /// <summary>
    /// Centres a sliced window picture on the page, raised by 20 units, and returns its
    /// RectTransform so the caller can add a title and content under it.
    /// </summary>
    private static RectTransform Panel(Node page, string name, Vector2 size)
    {
        var panel = new Node(name, page).AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), size);
        var img = panel.Node.AddComponent<Image>();
        img.spriteName = WindowArt.Panel;
        img.SliceBorder = WindowArt.PanelBorder;
        // The panel is only a backdrop, so its picture is kept from being a pointer target.
        img.raycastTarget = false;
        return panel;
    }

    // ---- the map page ----

    private static void BuildMapPage(Node page, MapController map, Canvas canvas)
    {
        // The map content is created before the columns and buttons, which makes it the earliest
        // of these children on the page.
        MapTemplates.BuildMap(page, map, canvas);
        map.uiLeft = BuildLeftColumn(page);
        BuildRightColumn(page, map);
        // The centre sits 132 + 92 = 224 units above the page's bottom edge. At 124 units high the
        // button spans 162 to 286, which leaves 30 units above the tab bar. The free coins button
        // mirrors it with a negative x from the right edge.
        map.imgLuckyWheel = HomeButton(page, "LuckyWheel", HomeArt.WheelLocked, new Vector2(92, -TabBarHeight - 92), map._OnClickLuckyWheel, out map.txtTimeLeftSpin);
        HomeButton(page, "FreeCoins", HomeArt.FreeCoins, new Vector2(-92, -TabBarHeight - 92), map._OnClickShowFreeCoin, out map.txtTimeLeftFreeCoins, right: true);
        BuildPlay(page, map);
        BuildStarChest(page);
        map.DRGuiControl = page.AddComponent<DailyRewardGUIController>();
        map.DRGuiControl.dailyRewardPUPrefab = DailyRewardWindow.Popup;
    }

    /// <summary>A timed offer's map button with its days and hours left below.</summary>
    private static T OfferButton<T>(Node parent, string name, string icon) where T : ButtonAllInOneOffer, new()
    {
        // The click handler belongs to a component that can only be added once the node exists, so
        // the button starts with an empty action and the real one is subscribed two lines below.
        // The empty caption makes SideButton skip its own, leaving the one created here as the
        // only "Caption" child.
        var node = SideButton(parent, name, icon, "", () => { });
        var button = node.AddComponent<T>();
        node.GetComponent<Button>()!.onClick += button.OnClickShowOffer;
        button.txtTime = Caption(node, "");
        return button;
    }

    /// <summary>Save progress and the event buttons, down the left side of the map.</summary>
    public static UILeft BuildLeftColumn(Node page)
    {
        var column = Column(page, "UILeft", right: false);
        // Wired while inactive, so the column's first showing sees its buttons.
        column.SetActive(false);
        var left = column.AddComponent<UILeft>();
        // The column's buttons stack in creation order, so moving one of these lines moves its
        // button on screen.
        AchievementsContent.AttachTrophyMarker(SideButton(column, "Achievements", SocialArt.TrophyButton, "Awards", AchievementsContent.OnClickTrophy));
        left.btnSave = SideButton(column, "Save", HomeArt.SideSave, "Save", left._OnClickSave);
        left.btnHeaven = ButtonHeavenEvent.Attach(SideButton(column, "Heaven", HomeArt.SideHeaven, "Stairway", left._OnClickHeaven));
        var fill = SideButton(column, "FillOrange", HomeArt.SideFillOrange, "Oranges", left._OnClickEventFillOrange);
        var dot = new Node("Notify", fill);
        // Anchored to the button's top right corner and pulled 16 units inward on both axes, so
        // the 30-unit dot lies just inside the corner.
        dot.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-16, 16), new Vector2(30, 30));
        MapTemplates.Picture(dot, HomeArt.NoticeDot);
        left.btnFillOrange = ButtonEventFillOrange.Attach(fill, dot);
        left.btnTreasures = ButtonTreasures.Attach(SideButton(column, "Treasures", HomeArt.SideTreasures, "Treasures", left._OnClickTreasuresHunt));
        // Hidden from the start, so it takes no place in the column until something activates it.
        left.btnTreasures.Node.SetActive(false);
        left.objBtnPickAGift = SideButton(column, "PickAGift", HomeArt.SidePickAGift, "Gifts", left._OnClickPickAGift);
        // Relies on SideButton naming its text child "Caption". With another name the lookup gives
        // null and the timer text is left unset, with no exception.
        left.objBtnPickAGift.AddComponent<PickAGiftButton>().txtTimer = left.objBtnPickAGift.Find("Caption")?.GetComponent<Text>();
        // Must stay after the last field is assigned, because activation is what lets the column's
        // components begin with their buttons in place.
        column.SetActive(true);
        return left;
    }

    /// <summary>The packs, the timed offers, the piggy bank and the season pass, down the right side of the map.</summary>
    public static UIRight BuildRightColumn(Node page, MapController map)
    {
        var column = Column(page, "UIRight", right: true);
        // Same order as the left column: everything UIRight refers to is wired before the column
        // is activated at the end.
        column.SetActive(false);
        var right = column.AddComponent<UIRight>();
        right.objIconStartPack = SideButton(column, "StarterPack", HomeArt.SideStarter, "Starter", right._OnClickStarterPack);
        right.objIconSuperSale = SideButton(column, "SuperSale", HomeArt.SideSuperSale, "Sale", right._OnClickSuperSale);
        // Needs the "Caption" child, which exists because the caption passed above is not empty;
        // without it this line throws while the column is being built.
        right.objIconSuperSale.AddComponent<ButtonSuperSale>().txtTimer = right.objIconSuperSale.Find("Caption")!.GetComponent<Text>();
        // The timed offers come one at a time: A Big Step only once All In One is bought.
        map.btnAllInOne = OfferButton<ButtonAllInOneOffer>(column, "AllInOne", ShopArt.SideAllInOne);
        map.btnABigStep = OfferButton<ButtonABigStepOffer>(column, "ABigStep", ShopArt.SideBigStep);
        // Both offers begin hidden, so neither appears in the column before its own logic
        // activates it.
        map.btnAllInOne.Node.SetActive(false);
        map.btnABigStep.Node.SetActive(false);
        // The sale controller lives on the page and not on its button, so hiding the button below
        // does not deactivate the controller.
        var midweek = page.AddComponent<MidweekSaleGUI>();
        midweek.prefMidweekSalePU = MidweekSalePU.Template;
        // The lambda reads midweek.btnSale at click time, which is why it can be passed before
        // that field is set on the next line.
        var sale = SideButton(column, "MidweekSale", ShopArt.SideMidweek, "", () => midweek.btnSale?.OnClickBuy());
        midweek.btnSale = sale.AddComponent<ButtonMidweekSale>();
        midweek.btnSale.txtTime = Caption(sale, "");
        sale.SetActive(false);
        map.midweekSaleGUI = midweek;
        var piggy = SideButton(column, "Piggy", HomeArt.SidePiggy, "", right._OnClickPiggyBank);
        // A second picture stretched over the whole button, laid over the normal icon to show the
        // full bank.
        var full = new Node("Full", piggy);
        full.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(full, HomeArt.SidePiggyFull);
        // Order matters to whoever indexes this array: 0 is the ordinary icon made by SideButton,
        // 1 is the full picture.
        right.arrSttPiggy = [piggy.Find("Icon"), full];
        // SideButton got an empty caption, so this adds the single text child and keeps a
        // reference for the coin count.
        right.txtCoinsPiggy = Caption(piggy, "0");
        right.objPiggy = piggy;
        var noAds = SideButton(column, "NoAds", HomeArt.SideNoAds, "No Ads", right._OnClickNoAdsPack);
        page.AddComponent<PopupMapHome>().btnRemoveAds = noAds;
        var pass = SideButton(column, "SeasonPass", HomeArt.SeasonPass, "Pass", map._OnClickPremiumPass);
        map.processPremiumPass = ProcessPremiumLevel.Build(pass);
        column.SetActive(true);
        return right;
    }

    /// <summary>
    /// Makes the empty strip that the side buttons stack in. It hangs from the page's top corner on
    /// the chosen side, and the caller fills it.
    /// </summary>
    private static Node Column(Node page, string name, bool right)
    {
        var node = new Node(name, page);
        // The pivot is at the top centre, so the strip starts at 128 + 20 = 148 and runs down 7 *
        // (96 + 8) = 728 units to 876. With its centre 54 units in and a half width of 48, 6 units
        // stay free at the screen edge.
        node.AddComponent<RectTransform>().Place(new Vector2(right ? 1f : 0f, 0f), new Vector2(right ? -54 : 54, TopBarHeight + 20),
            new Vector2(SideButtonSize, ColumnRows * (SideButtonSize + 8)), new Vector2(0.5f, 0f));
        var layout = node.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.Align = LayoutAlign.Start;
        // Has to equal the 8 added per row in the height above, or ColumnRows buttons no longer
        // match the strip.
        layout.Spacing = 8f;
        return node;
    }

    /// <summary>A round side button with its caption; its node carries the button, its icon is the child "Icon".</summary>
    public static Node SideButton(Node column, string name, string icon, string caption, Action onClick)
    {
        var node = new Node(name, column);
        // Only the size is set; the column's LayoutGroup decides the position.
        node.AddComponent<RectTransform>().sizeDelta = new Vector2(SideButtonSize, SideButtonSize);
        // An invisible picture on the node that carries the Button gives it a graphic covering the
        // full square, whatever the shape of the icon.
        node.AddComponent<Image>().color = Color.clear;
        node.AddComponent<Button>().onClick += onClick;
        var iconNode = new Node("Icon", node);
        iconNode.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(iconNode, icon);
        // An empty caption creates no child at all. Callers that need a reference to the text pass
        // "" and call Caption themselves.
        if (caption.Length > 0) Caption(node, caption);
        return node;
    }

    /// <summary>
    /// Adds the text child "Caption", a name that other code here looks up, and returns it so that
    /// timers and counters can be written into it.
    /// </summary>
    private static Text Caption(Node button, string text)
    {
        var n = new Node("Caption", button);
        // The centre is 10 units above the button's lower edge and the box is 32 high, so the text
        // hangs 6 units below the button. It is also wider than a 96-unit side button, which
        // leaves room for longer words.
        n.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(130, 32));
        var t = n.AddComponent<Text>();
        t.text = text;
        t.fontSize = 22f;
        t.outline = CommonArt.TextOutline;
        return t;
    }

    /// <summary>A round home button above the tab bar with its clock under it.</summary>
    private static Image HomeButton(Node page, string name, string sprite, Vector2 at, Action onClick, out Text? clock, bool right = false)
    {
        var node = new Node(name, page);
        // The flag only picks the anchored corner. The offset is not mirrored, so a right-hand
        // button must be given a negative x.
        node.AddComponent<RectTransform>().Place(new Vector2(right ? 1f : 0f, 1f), at, new Vector2(124, 124));
        var image = node.AddComponent<Image>();
        image.spriteName = sprite;
        node.AddComponent<Button>().onClick += onClick;
        // The clock's backing hangs on the button's lower edge and is not a pointer target; the
        // text is stretched inside it and returned through the out parameter for the caller to
        // update.
        var pill = new Node("Clock", node);
        pill.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(136, 38));
        var back = pill.AddComponent<Image>();
        back.spriteName = CommonArt.BarTrack;
        back.raycastTarget = false;
        var text = new Node("Text", pill);
        text.AddComponent<RectTransform>().Stretch();
        clock = text.AddComponent<Text>();
        clock.fontSize = 24f;
        clock.outline = CommonArt.TextOutline;
        return image;
    }

    /// <summary>The star chest above the lucky wheel, with its count and flag.</summary>
    private static StarChestGUIController BuildStarChest(Node page)
    {
        var node = new Node("StarChest", page);
        // Its centre is 132 + 262 = 394 units above the bottom, so the 112-unit box ends at 338,
        // 52 units above the top of the lucky wheel.
        node.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(86, -TabBarHeight - 262), new Vector2(128, 112));
        var widget = node.AddComponent<StarChestGUIController>();
        widget.starChestPUPrefab = StarChestWindowController.Template;
        var chest = new Node("Chest", node);
        widget.chest = chest.AddComponent<RectTransform>().Stretch();
        // The Button sits on the same node as this picture, so the picture is explicitly made a
        // pointer target here.
        MapTemplates.Picture(chest, HomeArt.StarChest).raycastTarget = true;
        chest.AddComponent<Button>().onClick += widget.Chest_Click;
        var flag = new Node("Flag", node);
        flag.AddComponent<RectTransform>().Place(new Vector2(1f, 0f), new Vector2(-12, 2), new Vector2(52, 52));
        widget.actionFlagImage = MapTemplates.Picture(flag, HomeArt.StarChestFlag);
        // Only the picture is switched off; the node stays active, so the flag is shown by
        // enabling the image again.
        widget.actionFlagImage.enabled = false;
        var count = new Node("Count", node);
        count.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -6), new Vector2(128, 38));
        widget.chestStarsText = count.AddComponent<Text>();
        widget.chestStarsText.fontSize = 28f;
        widget.chestStarsText.outline = CommonArt.TextOutline;
        return widget;
    }

    /// <summary>
    /// Builds the large Play button at the bottom centre. Its picture goes to the map controller
    /// and its level text to the ButtonClickLevel on the same node, which also holds the Button
    /// reference.
    /// </summary>
    private static void BuildPlay(Node page, MapController map)
    {
        var node = new Node("Play", page);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -TabBarHeight - 88), new Vector2(330, 120));
        map.imgBtnPlay = node.AddComponent<Image>();
        // map.arrSprPlay must already hold at least one sprite name when this runs, otherwise the
        // index throws.
        map.imgBtnPlay.spriteName = map.arrSprPlay[0];
        var play = node.AddComponent<ButtonClickLevel>();
        play.button = node.AddComponent<Button>();
        Core.ButtonHeartBeat.AddTo(node);
        var label = new Node("Label", node);
        // Anchored at 0.44 of the height, slightly above the middle of the button.
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(310, 90));
        play.txtLevel = label.AddComponent<Text>();
        play.txtLevel.fontSize = 50f;
        play.txtLevel.outline = CommonArt.TextOutline;
        // A badge on the Play button's top corner while comeback balls are left.
        ImgBallBonus.Build(page, new Vector2(0.5f, 1f), new Vector2(150, -TabBarHeight - 150));
    }

    // ---- the settings page ----

    private static void BuildSettingsPage(Node page, MapController map)
    {
        // Sums the stacked content: with a sound panel 300 high and an account panel 200 high, the
        // window is 120 + 300 + 200 + 40 = 660. Sound then fills 90 to 390 and account 400 to 600,
        // leaving 60 units at the bottom. A new section must be added to this sum as well as to
        // the offsets below.
        float height = 120 + SoundGUIController.PanelSize.Y + AccountTemplates.AccountPanelHeight + 40;
        var panel = Panel(page, "Settings", new Vector2(620, height));
        WindowLook.Title(panel, "Settings");
        // The offset names the body's centre, hence half the panel height on top of the 90 units
        // kept for the title.
        var body = new Node("Body", panel.Node).AddComponent<RectTransform>()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 90 + SoundGUIController.PanelSize.Y / 2), SoundGUIController.PanelSize);
        SoundGUIController.Create(body.Node, nameof(SoundGUIController));
        // Starts 10 units under the sound panel; half its own height is added because the offset
        // is again that of the centre.
        map.popupSetting = AccountTemplates.AddAccountPanel(panel.Node, new Vector2(0.5f, 0f),
            new Vector2(0, 90 + SoundGUIController.PanelSize.Y + 10 + AccountTemplates.AccountPanelHeight / 2));
        // Placed on the page and not in the panel, with its centre 162 units above the bottom
        // edge, just clear of the tab bar. The text itself is not set here.
        var version = new Node("Version", page);
        version.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -TabBarHeight - 30), new Vector2(300, 40));
        map.txtVersion = version.AddComponent<Text>();
        map.txtVersion.fontSize = 24f;
        map.txtVersion.outline = CommonArt.TextOutline;
    }

    // ---- the bars ----

    /// <summary>The top bar: avatar (the profile button), lives, coins with the add button, and the star total.</summary>
    public static ControlUIMap BuildTopBar(Node home, PageSnapScroller pages)
    {
        var bar = new Node("TopBar", home);
        var rect = bar.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(0, TopBarHeight), new Vector2(0.5f, 0f));
        // Place gives a single anchor point; moving anchorMax to the right edge afterwards
        // stretches the bar across its parent, with the width of 0 adding nothing to that span.
        rect.anchorMax = new Vector2(1f, 0f);
        var back = new Node("Back", bar);
        back.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(back, CommonArt.HeaderBar);
        var top = bar.AddComponent<ControlUIMap>();
        // ControlUIMap.Start subscribes to this scroller and returns early when it is null, so it
        // has to be set before the component starts.
        top.scroll = pages;
        // The bar is its own animation target: ControlUIMap restarts the two animations added
        // below by looking up their Ids on this node.
        top.tween = bar;
        var slideAway = bar.AddComponent<TweenAnimation>();
        slideAway.Id = ControlUIMap.AnimationIn;
        // Moves up by 128 + 24 = 152 units, which is 24 more than the bar's own height, so nothing
        // of that margin stays in view.
        slideAway.AnchoredTo = new Vector2(0, -TopBarHeight - 24);
        slideAway.Duration = 0.25f;
        var comeBack = bar.AddComponent<TweenAnimation>();
        comeBack.Id = ControlUIMap.AnimationOut;
        // Zero is the position the bar was placed at, so the return ends exactly where the bar
        // started.
        comeBack.AnchoredTo = Vector2.Zero;
        comeBack.Duration = 0.3f;

        var profile = new Node("Profile", bar);
        profile.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(66, 0), new Vector2(100, 100));
        // As with the side buttons, a clear picture gives the whole 100-unit square a graphic,
        // while the avatar and frame are separate children.
        profile.AddComponent<Image>().color = Color.clear;
        profile.AddComponent<Button>().onClick += top._OnClickFrameAvatar;
        var picture = new Node("Avatar", profile);
        picture.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(82, 82));
        top.imgAvt = MapTemplates.Picture(picture, MapArt.AvatarDefault);
        var frame = new Node("Frame", profile);
        frame.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(frame, HomeArt.AvatarFrame);
        // ControlUIMap shows this node on the map page and hides it on the others when the page
        // changes.
        top.objProfile = profile;

        LifeGUIController.Build(bar, new Vector2(0f, 0.5f), new Vector2(232, 0));
        // The counter's node, not its component, is stored, because ControlUIMap only switches it
        // active.
        top.objCoins = CoinsGUIController.Build(bar, new Vector2(0f, 0.5f), new Vector2(448, 0)).Node;
        var add = new Node("Add", bar);
        add.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(574, 0), new Vector2(56, 56));
        MapTemplates.Picture(add, HomeArt.Add).raycastTarget = true;
        // The vibration is skipped when there is no profile instance, but the move to the shop
        // happens either way. Once the shop is centred, ControlUIMap hides this button.
        add.AddComponent<Button>().onClick += () =>
        {
            DadorudIdavud.Instance?.OnVibrationButton();
            pages.GoToPanel(HomePage.Shop);
        };
        top.objAdd = add;

        var stars = new Node("Stars", bar);
        stars.AddComponent<RectTransform>().Place(new Vector2(1f, 0.5f), new Vector2(-60, 0), new Vector2(108, 64));
        var starIcon = new Node("Star", stars);
        starIcon.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(20, -2), new Vector2(48, 48));
        MapTemplates.Picture(starIcon, MapArt.StarFull);
        var starText = new Node("Count", stars);
        starText.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(72, 0), new Vector2(76, 44));
        var star = stars.AddComponent<StarGUI>();
        star.txtValueStar = starText.AddComponent<Text>();
        // Gives the counter a readable value until StarGUI writes the real total.
        star.txtValueStar.text = "0";
        star.txtValueStar.fontSize = 32f;
        star.txtValueStar.outline = CommonArt.TextOutline;
        return top;
    }

    /// <summary>The tab bar along the bottom: one tab a page, with its icon and (selected) its name.</summary>
    public static TabController BuildTabBar(Node home, PageSnapScroller pages)
    {
        var bar = new Node("TabBar", home);
        var rect = bar.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(0, TabBarHeight), new Vector2(0.5f, 1f));
        // Same stretch as the top bar, along the bottom edge this time; the pivot at the bottom
        // keeps the bar's height above that edge.
        rect.anchorMax = new Vector2(1f, 1f);
        var back = new Node("Back", bar);
        back.AddComponent<RectTransform>().Stretch();
        // The picture is the top bar's, flipped vertically so that the edge facing the page
        // content points up.
        back.LocalScale = new Vector2(1f, -1f);
        MapTemplates.Picture(back, CommonArt.HeaderBar);
        // The backdrop is a child of the node with the LayoutGroup; without this flag it would be
        // laid out in the row as if it were a tab.
        back.AddComponent<LayoutElement>().IgnoreLayout = true;
        var layout = bar.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Horizontal;
        var tabs = bar.AddComponent<TabController>();
        tabs.scrollSnap = pages;
        // Equal shares of the reference width, so four pages give each tab a quarter of it and
        // another name narrows them all.
        float width = ScreenInfo.ReferenceWidth / HomePage.Names.Length;
        // One index serves the page name, the icon and the tab's place in the list, which keeps
        // tab i tied to page i.
        for (int i = 0; i < HomePage.Names.Length; i++)
        {
            var node = new Node("Tab" + i, bar);
            node.AddComponent<RectTransform>().sizeDelta = new Vector2(width, TabBarHeight - 16);
            var tab = new Tab
            {
                backgroundImage = node.AddComponent<Image>(),
                toggle = node.AddComponent<Toggle>(),
                selectedSprite = HomeArt.TabSelected,
                unselectedSprite = HomeArt.Tab,
            };
            // Each tab starts with the unselected look, so this loop marks no page as current.
            tab.backgroundImage.spriteName = HomeArt.Tab;
            var icon = new Node("Icon", node);
            icon.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(72, 72));
            tab.iconImage = MapTemplates.Picture(icon, TabIcons[i]);
            var name = new Node("Name", node);
            name.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(width + 10, 32));
            tab.tabText = name.AddComponent<Text>();
            tab.tabText.text = HomePage.Names[i];
            tab.tabText.fontSize = 22f;
            tab.tabText.outline = CommonArt.TextOutline;
            // Appending in loop order makes the list position equal the page index, so tabs must
            // not be inserted or sorted differently.
            tabs.tabs.Add(tab);
        }
        return tabs;
    }
}
