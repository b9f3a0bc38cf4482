using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Rewards;

namespace Tessaril.Game.Interface;

/// <summary>
/// The map scene: the home screen over the whole view. Its pages (0 shop, 1 leaderboard, 2 the level map,
/// 3 settings) sit side by side on a page-snap scroller that opens on the map, under the top bar and the
/// tab bar; the windows' dispatcher and the scene loader come with it.
/// </summary>
public static class MapScene
{
    public const int BuildIndex = 1;

    /// <summary>
    /// The sprites the home screen's first second shows: the map's pages around the next level with their
    /// road and level buttons, the top bar, the side buttons and the tab bar, and the pages beside the map
    /// (the leaderboard's own row, the settings); painted while the loading bar fills.
    /// </summary>
    public static IEnumerable<string> EntryArt()
    {
        var sound = SoundMaster.Instance;
        yield return sound?.MusicOn == false ? SoundArt.MusicOff : SoundArt.MusicOn;
        yield return sound?.SoundOn == false ? SoundArt.SoundOff : SoundArt.SoundOn;
        int page = Math.Max(0, DadorudIdavud.Instance?.TopPassedLevel ?? -1) / MapArt.LevelsPerPage + 1;
        for (int p = Math.Max(1, page - 1); p <= page + 1; p++) yield return MapArt.Background(p);
        if (AvatarData.SpriteOf(DadorudIdavud.Instance?.IdAvatar ?? 0) is { } avatar) yield return avatar;
        string[] fixedArt =
        [
            CommonArt.Background, CommonArt.HeaderBar, CommonArt.BarTrack, CommonArt.BarFill, CommonArt.ButtonPill,
            MapArt.Path, MapArt.PathJoint, MapArt.Face, MapArt.FaceHard, MapArt.FaceLocked, MapArt.Base, MapArt.BaseHard,
            MapArt.StarFull, MapArt.StarEmpty, MapArt.Rings, MapArt.Gift, MapArt.Skull, MapArt.AvatarPin,
            HomeArt.Tab, HomeArt.TabSelected, HomeArt.TabShop, HomeArt.TabLeaderboard, HomeArt.TabMap, HomeArt.TabSettings,
            HomeArt.Wheel, HomeArt.WheelLocked, HomeArt.FreeCoins, HomeArt.SeasonPass, HomeArt.AvatarFrame, HomeArt.Add,
            HomeArt.StarChest, HomeArt.NoticeDot, HomeArt.SideSave, HomeArt.SideHeaven, HomeArt.SideFillOrange,
            HomeArt.SideTreasures, HomeArt.SidePickAGift, HomeArt.SideStarter, HomeArt.SideSuperSale, HomeArt.SidePiggy,
            HomeArt.SideNoAds, PassArt.Badge, PassArt.BadgeLocked, PassArt.Ball, PassArt.IconLocked, PassArt.BarFrame,
            PassArt.BarFrameLocked, SocialArt.TrophyButton, LevelUiArt.Lock, LevelUiArt.Heart, RewardArt.Coin,
            MapArt.AvatarDefault, ChestArt.BonusBall, AvatarArt.Frame, LeaderboardArt.Pencil, LeaderboardArt.OwnRow,
            SoundArt.Minus, SoundArt.Plus, SoundArt.VibrationOn, SoundArt.VibrationOff, WindowArt.Panel, WindowArt.Band, WindowArt.PillRed,
        ];
        foreach (var name in fixedArt.Concat(LeaderboardArt.Tabs)) yield return name;
    }

    public static void Build(Scene scene)
    {
        var canvasNode = new Node("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<RectTransform>().Stretch();
        Core.FixResolutionCanvas.AddTo(canvasNode);
        var bg = new Node("Background", canvasNode);
        bg.AddComponent<RectTransform>().Stretch();
        MapTemplates.Picture(bg, CommonArt.Background);

        // The season check comes first: a season that ended while the game was closed is flagged before the
        // home start sequence asks the pass widget what to show.
        new Node("CheckerPremiumPass").AddComponent<CheckerPremiumPass>();
        // The sale's check runs before the home start sequence asks whether the sale shows.
        new Node("CheckerSuperSalePack").AddComponent<CheckerSuperSalePack>();

        var home = new Node("Home", canvasNode);
        home.AddComponent<RectTransform>().Stretch();
        var group = home.AddComponent<CanvasGroup>();
        var controller = home.AddComponent<MapController>();
        controller.cvGrMain = group;

        home.AddComponent<SwipeController>();
        controller.lstBoosterFreeReward = FreeRewardPanel.OnePackOfEach();

        var pages = PageSnapScroller.Create(home, "HomePages", HomePage.Map);
        controller.scrollMainUI = pages;
        for (int i = 0; i < HomePage.Names.Length; i++)
        {
            var page = new Node("Page" + i, pages.Content.Node);
            page.AddComponent<RectTransform>();
            HomeTemplates.FillPage(i, page, controller, canvas);
        }
        HomeTemplates.BuildTopBar(home, pages);
        var tabs = HomeTemplates.BuildTabBar(home, pages);
        ShopPage.WireMidweek(controller.midweekSaleGUI, controller.popupShopHome, tabs.tabs.Count > HomePage.Shop ? tabs.tabs[HomePage.Shop].toggle : null);
        // Over the home screen, outside its input switch, so its OK works while the home waits.
        PopupBonusBallHome.Build(canvasNode);

        BubblesGuiController.Build();
        SpawnItems.Create();
        SceneLoader.Build();
        AccountTemplates.AddBanner(new Node("BannerCanvas"));
        DeveloperTools.AddToMap(scene.Host, canvasNode);
        // Each visit checks the day; the home start sequence then opens what is due.
        DailyRewardController.Create(runOnStart: true);
    }
}
