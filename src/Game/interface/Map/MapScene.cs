using Tessaril.Game.Art;

namespace Vantor;

/// <summary>
/// The map scene: the home screen over the whole view. Its pages (0 shop, 1 leaderboard, 2 the level map,
/// 3 settings) sit side by side on a page-snap scroller that opens on the map; the windows' dispatcher and
/// the scene loader come with it.
/// </summary>
public static class MapScene
{
    public const int BuildIndex = 1;
    public const int MapPage = 2;

    public static void Build(Scene scene)
    {
        var canvasNode = new Node("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>().Stretch();
        Lumkit.UI.FixResolution.FixResolutionCanvas.AddTo(canvasNode);
        var bg = new Node("Background", canvasNode);
        bg.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(bg, CommonArt.Background);

        var home = new Node("Home", canvasNode);
        home.AddComponent<RectTransform>().Stretch();
        var group = home.AddComponent<CanvasGroup>();
        var controller = home.AddComponent<MapController>();
        controller.cvGrMain = group;

        var pages = PageSnapScroller.Create(home, "HomePages", MapPage);
        controller.scrollMainUI = pages;
        var pageNodes = new Node[4];
        for (int i = 0; i < pageNodes.Length; i++)
        {
            pageNodes[i] = new Node("Page" + i, pages.Content.Node);
            pageNodes[i].AddComponent<RectTransform>();
        }
        MapTemplates.BuildMap(pageNodes[MapPage], controller, canvas);
        BuildPlay(pageNodes[MapPage], controller);

        WindowLook.GearButton(canvasNode, new Vector2(1f, 0f), new Vector2(-70, 70));
        LifeGUIController.Build(canvasNode, new Vector2(0f, 0f), new Vector2(140, 70));
        CoinsGUIController.Build(canvasNode, new Vector2(0f, 0f), new Vector2(380, 70));
        BubblesGuiController.Build();
        SceneLoader.Build();
        AccountTemplates.AddBanner(new Node("BannerCanvas"));
        DeveloperTools.AddToMap(scene.Host, canvasNode);
        BuildDailyReward();
    }

    /// <summary>
    /// The daily reward of each map visit: its controller checks the day when it starts, and its starter
    /// opens the popup (or the lucky wheel by itself). Until the home start sequence starts the starter, the scene does.
    /// </summary>
    private static void BuildDailyReward()
    {
        DailyRewardController.Create(runOnStart: true);
        var starter = new Node("DailyRewardGUI").AddComponent<DailyRewardGUIController>();
        starter.dailyRewardPUPrefab = DailyRewardWindow.Popup;
        starter.OnCheckDailyReward();
    }

    /// <summary>The Play button at the bottom of the map page, in its normal face.</summary>
    private static void BuildPlay(Node page, MapController controller)
    {
        var node = new Node("Play", page);
        node.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(340, 124));
        controller.imgBtnPlay = node.AddComponent<Image>();
        controller.imgBtnPlay.spriteName = controller.arrSprPlay[0];
        var play = node.AddComponent<ButtonClickLevel>();
        play.button = node.AddComponent<Button>();
        Lumkit.UI.Animation.ButtonHeartBeat.AddTo(node);
        var label = new Node("Label", node);
        label.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(320, 90));
        play.txtLevel = label.AddComponent<Text>();
        play.txtLevel.fontSize = 50f;
        play.txtLevel.outline = CommonArt.TextOutline;
    }
}
