using Tessaril.Engine.Core;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Core;

namespace Tessaril.Game.Scenes;

/// <summary>The game's scenes by build index: 0 boot, 1 map, 2 level.</summary>
public static class GameScenes
{
    public const int Boot = 0, Map = 1, Level = 2;

    public static void RegisterAll(Host host)
    {
        WireRun();
        Core.Sheduler.Create(host);
        CommonArt.Register(host.Sprites);
        SoundArt.Register(host.Sprites);
        WindowArt.Register(host.Sprites);
        RewardArt.Register(host.Sprites);
        WheelArt.Register(host.Sprites);
        PiggyArt.Register(host.Sprites);
        PickGiftArt.Register(host.Sprites);
        PassArt.Register(host.Sprites);
        SocialArt.Register(host.Sprites);
        LevelArt.Register(host.Sprites);
        LevelUiArt.Register(host.Sprites);
        MapArt.Register(host.Sprites);
        HomeArt.Register(host.Sprites);
        ShopArt.Register(host.Sprites);
        EventArt.Register(host.Sprites);
        ChestArt.Register(host.Sprites);
        // Registered now, so a renderer can paint the board's sprites while the boot screen runs.
        Board.BoardArt.RegisterAll(host.Sprites);
        host.Scenes.Register(Boot, "Boot", BuildBoot, () => BootSprites);
        host.Scenes.Register(Map, "Map", Interface.MapScene.Build, Interface.MapScene.EntryArt);
        host.Scenes.Register(Level, "Level", BuildLevel, Play.LevelScene.EntryArt);
    }

    /// <summary>The level scene and the windows of it that live above it: the footer's booster shops and the victory window's daily check.</summary>
    public static void BuildLevel(Scene scene)
    {
        Play.LevelScene.Build(scene);
        if (Play.FooterGUIController.Instance is { } footer) footer.BoosterShop = Interface.ShopBoosterWindowController.TemplateFor;
        Interface.VictoryWindowController.AddDailyCheck();
    }

    /// <summary>Wires the running host's lower folders to the upper ones' side of them.</summary>
    public static void WireRun()
    {
        Online.OnlineSideLink.Wire();
        Monetisation.AdSideLink.Wire();
        Play.BoosterMaker.Wire();
    }

    /// <summary>The sprites the boot screen's first frame shows.</summary>
    public static readonly string[] BootSprites = [CommonArt.Background, CommonArt.BarTrack, CommonArt.BarFill];

    /// <summary>The long-lived objects (the profile first), then the loading screen and its boot loader.</summary>
    private static void BuildBoot(Scene scene)
    {
        BootObjects.Create();
        var canvas = MakeCanvas("Canvas");
        AddTitle(canvas);
        var track = Ui("ProgressBar", canvas).Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(480, 48));
        track.Node.AddComponent<Image>().spriteName = CommonArt.BarTrack;
        var fill = Ui("Fill", track.Node).Stretch();
        var image = fill.Node.AddComponent<Image>();
        image.spriteName = CommonArt.BarFill;
        image.filled = true;
        image.fillAmount = 0f;
        var label = Ui("Percent", canvas).Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(300, 60));
        var text = label.Node.AddComponent<Text>();
        text.fontSize = 36f;
        text.outline = CommonArt.TextOutline;
        text.text = "0%";
        var loader = canvas.AddComponent<LoadingMainScene>();
        loader.imgFillAmount = image;
        loader.loadingText = text;
        BootSteps.Wire(loader);
    }

    private static void AddTitle(Node canvas)
    {
        var title = Ui("Title", canvas).Place(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(680, 120));
        var text = title.Node.AddComponent<Text>();
        text.text = GameInfo.Title;
        text.fontSize = 72f;
        text.outline = CommonArt.TextOutline;
    }

    /// <summary>A full-view canvas with the calm background.</summary>
    private static Node MakeCanvas(string name)
    {
        var node = new Node(name);
        node.AddComponent<Canvas>();
        node.AddComponent<RectTransform>().Stretch();
        Core.FixResolutionCanvas.AddTo(node);
        var bg = Ui("Background", node).Stretch();
        bg.Node.AddComponent<Image>().spriteName = CommonArt.Background;
        return node;
    }

    private static RectTransform Ui(string name, Node parent) => new Node(name, parent).AddComponent<RectTransform>();
}
