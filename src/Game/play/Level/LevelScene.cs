using Tessaril.Engine.Core;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;

namespace Tessaril.Game.Play;

/// <summary>Builds the level scene: board, shooter, touch pad, header, footer, the tutorial panel and the popup dispatcher.</summary>
public static class LevelScene
{
    public const int BuildIndex = 2;

    /// <summary>
    /// The sprites the level's first second shows: its background and board, the header and footer in
    /// its skin, and the mission card; painted while the loading bar fills.
    /// </summary>
    public static IEnumerable<string> EntryArt()
    {
        var set = GameConstructSet.Instance;
        var goSet = set?.GOSet;
        int index = ProfileLink.CurrentLevel;
        var level = set?.GetLevelConstructSet(index);
        int backgrounds = goSet?.BackGroundsCount ?? 0;
        yield return (backgrounds > 0 && level != null ? goSet!.GetBackGround(level.BackgroundIndex(backgrounds)) : null) ?? CommonArt.Background;
        yield return BoardArt.AnchorSprite;
        if (goSet != null && level?.cells != null)
            foreach (var cell in level.cells)
                foreach (var state in cell?.gridObjects ?? [])
                    if (state != null && goSet.GetObject(state.id)?.sprite is { } sprite) yield return sprite;
        string[] normal =
        [
            CommonArt.HeaderBar, LevelUiArt.StarSlot, LevelUiArt.FooterBar, LevelUiArt.BoosterFrame,
            WindowArt.Panel, WindowArt.Band,
        ];
        string[] hard = [LevelUiArt.HeaderHard, LevelUiArt.StarSlotHard, LevelUiArt.FooterBarHard, LevelUiArt.BoosterFrameHard];
        string[] both =
        [
            LevelUiArt.Pause, LevelUiArt.TargetTopRow, LevelUiArt.TargetClock, LevelUiArt.TargetBalls, LevelUiArt.TargetAnchor,
            LevelUiArt.BadgeCount, LevelUiArt.BadgePlus, LevelUiArt.Lock, LevelUiArt.LockFrame,
            CommonArt.ButtonPill, WindowArt.PillBlue, CommonArt.BarTrack,
            RewardArt.Bomb, RewardArt.Rainbow, RewardArt.Beam, RewardArt.FireRow,
        ];
        // A hard level's header and footer also show the plain bars beneath their own.
        foreach (var name in set?.IsHasHardLevel(index) == true ? normal.Concat(hard) : normal) yield return name;
        foreach (var name in both) yield return name;
    }

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        BoardLevel.Begin(scene);
        SimpleTween.Create();
        if (!host.Sprites.Contains("bubble_blue")) BoardArt.RegisterAll(host.Sprites);
        if (!host.Sprites.Contains(LevelArt.Star)) LevelArt.Register(host.Sprites);
        BoardServices.AddScore = ProfileLink.AddScore;
        BoardServices.PlayClip = PlayBoardClip;

        var set = GameConstructSet.Instance;
        var goSet = set?.GOSet;
        var level = set?.GetLevelConstructSet(ProfileLink.CurrentLevel);

        // The level's background, fitted over the view when the scene starts.
        var bg = new Node("Background").AddComponent<SpriteRenderer>();
        int backgrounds = goSet?.BackGroundsCount ?? 0;
        bg.spriteName = backgrounds > 0 && level != null ? goSet!.GetBackGround(level.BackgroundIndex(backgrounds)) : CommonArt.Background;
        bg.sortingOrder = -100;
        bg.Node.AddComponent<BackGroundScaler>();

        new Node("TouchPad").AddComponent<TouchPad>();
        new Node("CheckerSuperSalePack").AddComponent<CheckerSuperSalePack>();
        // The dormant ad component: the loss window asks it for an interstitial, which only logs.
        new Node("AdsControl").AddComponent<AdsControl>();

        var boardNode = new Node("GameBoard");
        var board = boardNode.AddComponent<GameBoard>();
        board.GridContainer = new Node("GridContainer", boardNode);
        board.backGround = bg;

        // The lesson's dark background: over the board, under the shooter's bubbles (same order, earlier in the tree).
        var dark = new Node("TutorialBackground").AddComponent<SpriteRenderer>();
        dark.spriteName = LevelArt.TutorialDark;
        dark.sortingOrder = SortingOrder.MainToFront;
        dark.color = Color.white.WithAlpha(0.55f);
        dark.size = new Vector2(host.Camera.HalfWidth * 2f, host.Camera.OrthographicSize * 2f);
        dark.Node.SetActive(false);

        // A banner under the footer lifts the footer and the shooter above it, together.
        float lift = FooterGUIController.BannerUnder ? FooterGUIController.BannerRoom : 0f;
        var raise = new Vector2(0f, lift / host.Camera.CanvasPerWorld);
        var shooterNode = new Node("Shooter") { LocalPosition = new Vector2(0f, -4.6f) + raise };
        var shooter = shooterNode.AddComponent<BubblesShooter>();
        // Only colours still on the board are dealt; a waiting bubble whose colour has gone is replaced.
        shooter.getShootBubbleMode = GetShootBubbleMode.FromCurrentBoard;
        shooter.raisedBy = raise.Y;
        shooter.bubblePosition = new Vector2(0f, -4.6f) + raise;
        shooter.nextBubblePosition = new Vector2(-1.3f, -5.0f) + raise;
        shooter.instantiateBubblePosition = new Vector2(-2.6f, -5.7f) + raise;
        shooter.wallX = host.Camera.HalfWidth;
        shooter.BuildWalls(new Node("Walls"));
        // The curves the fish of collected targets swim along.
        FishBehavior.BuildPaths();
        // The laser sweeps the whole board, however steep it is aimed.
        shooter.distance = 2f * host.Camera.OrthographicSize;
        // The aim line ends at the hit.
        shooter.lastRayLength = 1f;
        // A shot crosses the board in about half a second.
        shooter.speed = 18f;
        shooter.comleteShootLine = true;
        GiveShooterSounds(shooter);
        shooter.BgTutorial = dark.Node;
        if (goSet != null)
            for (var id = CatalogueIds.FirstColour; id <= CatalogueIds.LastColour; id++)
                if (goSet.GetMainObject(id) is { } m) shooter.normalBubbles.Add(m);

        var anchorNode = new Node("Anchor") { LocalPosition = new Vector2(0f, -7f) };
        var sr = anchorNode.AddComponent<SpriteRenderer>();
        sr.spriteName = BoardArt.AnchorSprite;
        sr.sortingOrder = SortingOrder.Booster;
        var anchor = anchorNode.AddComponent<PFAnchor>();
        anchor.gridParent = board.GridContainer;
        anchor.speed = 3f;
        board.anchor = anchor;

        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        Core.FixResolutionCanvas.AddTo(canvas);
        var header = HeaderGUIController.Build(canvas);
        shooter.beamTop = header.BoardTop;
        var footer = FooterGUIController.Build(canvas, lift);
        // The counters on the footer's plate go with the footer.
        var movesLabel = HeaderGUIController.Label(footer.Node, "MovesLabel", new Vector2(0.5f, 0f), 26);
        movesLabel.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(610, 1060), new Vector2(200, 40));
        movesLabel.text = "Moves";
        board.movesCounter = HeaderGUIController.Label(footer.Node, "Moves", new Vector2(0f, 0f), 48);
        board.movesCounter.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(610, 1105), new Vector2(200, 60));
        board.timeCounter = HeaderGUIController.Label(footer.Node, "Time", new Vector2(0f, 0f), 48);
        board.timeCounter.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(610, 1105), new Vector2(200, 60));
        board.movesOnChange = HeaderGUIController.Label(footer.Node, "MovesChange", new Vector2(0f, 0f), 30);
        board.movesOnChange.rectTransform!.Place(new Vector2(0f, 0f), new Vector2(610, 1150), new Vector2(200, 40));
        board.movesOnChange.Node.SetActive(false);

        // The in-level effects: the praise's parent under the warnings, the celebration over everything.
        var praiseParent = new Node("TypeBubbles", canvas);
        praiseParent.AddComponent<RectTransform>().Stretch();
        shooter.ParentTypeBubble = praiseParent;
        shooter.typeBubblePrefab = LevelEffectTemplates.Praise;
        board.effTxtMinusPlus = LevelEffectTemplates.MinusPlus;
        board.objEffText10Left = LevelEffectTemplates.BuildTenMovesLeft(canvas).Node;
        board.objTextBubbleDrop = LevelEffectTemplates.BuildFullFill(canvas).Node;
        board.effEventFillOrangeCollect = LevelEffectTemplates.BallOrangeCollected;
        board.parentEffEventFillOrange = praiseParent;
        header.effStarCollect = LevelEffectTemplates.BuildStarCollect(canvas);
        Core.ObjectPool.Instance.CreatePool(LevelEffectTemplates.BallFly, 12);

        PopupBonusBall.Build(canvas);
        TutorialGui.Build(canvas);
        var (ribbon, confetti) = LevelEffectTemplates.BuildCelebration(canvas);
        var manager = new Node("UImanagerSceneBubble").AddComponent<UImanagerSceneBubble>();
        manager.objEffYouWin = ribbon;
        manager.objEffYouWin2 = confetti;

        BubblesGuiController.Build();
        new Node("CheckerPremiumPass").AddComponent<CheckerPremiumPass>();
        SpawnItems.Create();
        if (DeveloperTools.AddToLevel(host, canvas, header.txtLevel!.Node, manager._OnClickWinGame, manager._OnClickLose,
            [header.Node, canvas.Find("HeaderBar")!, footer.Node, movesLabel.Node, board.movesCounter.Node, board.timeCounter.Node], lift) is { } hacks)
            (manager.objWinHack, manager.objLoseHack) = hacks;
        SceneLoader.Build();

        var window = LevelRefusedWindow.Build(canvas);
        window.LoadMap = () => host.Scenes.LoadScene(LoadingMainScene.MapScene);
        board.refusedWindow = window;

        string? refused = set == null || set.LevelCount == 0 ? "No levels are installed."
            : goSet == null ? "The game's objects cannot be read."
            : level == null ? "This level is missing."
            : level.refusedReason != null ? "This level's file is damaged."
            : null;
        if (refused != null)
        {
            // Never a dead screen: the reason and the way back to the map.
            Log.Error($"level scene: level {ProfileLink.CurrentLevel + 1} cannot be played ({level?.refusedReason ?? refused})");
            window.ShowRefused(refused);
            return;
        }
        // The board starts the level when the scene starts.
        board.Prepare(level!, goSet!);
        if (level!.levelMission?.GetLevelType() == LevelType.TimeLevel) movesLabel.text = "Time";
    }

    /// <summary>The board's clips by name: the pop pitched up with the shot streak, the whoosh after a fall softer.</summary>
    private static void PlayBoardClip(string clip)
    {
        var sound = SoundMaster.Instance;
        if (sound == null) return;
        if (clip == BoardServices.WhooshClip)
        {
            sound.PlayClip(0f, BubblesShooter.Instance?.ClipWhoosh, 0.5f);
            return;
        }
        float pitch = 1f;
        if (clip == "pop") pitch = Math.Min(1.6f, 1f + 0.06f * ((BubblesShooter.Instance?.GoodShoots ?? 1) - 1));
        sound.PlayClip(0f, Sounds.Named(clip), 1f, pitch);
    }

    private static void GiveShooterSounds(BubblesShooter shooter)
    {
        shooter.clipPop = Sounds.Pop;
        shooter.clipBubbleSwitch = Sounds.Click;
        shooter.clipBubbleShoot = Sounds.Whoosh;
        shooter.clipBubbleWoosh = Sounds.Whoosh;
        shooter.clipLazeBubble = Sounds.Laser;
        shooter.clipBoomBubble = Sounds.Bomb;
        shooter.clipElectricBubble = Sounds.FireRow;
        shooter.clipFireWorksShoot = Sounds.FireworkLaunch;
        shooter.clipFireWorksBurst = Sounds.FireworkBurst;
    }
}
