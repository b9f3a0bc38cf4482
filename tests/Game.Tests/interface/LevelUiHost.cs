using Tessaril.Engine.Audio;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Interface;

/// <summary>
/// The test host with the game's scenes registered and the boot objects a level needs (a saving
/// profile, the ads layer and the facade) on a kept root; then, unless asked not to, the level scene
/// of the given level. The profile can be prepared before it loads.
/// </summary>
public sealed class LevelUiHost : GameTestHost
{
    public DadorudIdavud Profile { get; private set; } = null!;
    public Nx_Ads Ads { get; private set; } = null!;

    public LevelUiHost(int level = 0, LevelConstructSet? custom = null, Action<LevelUiHost>? before = null, bool loadLevel = true,
        DateTime? utc = null, bool developer = false)
        : base(utc, developer: developer)
    {
        GameScenes.RegisterAll(Host);
        // The lessons of the levels are tested on their own.
        LevelHost.RegisterLevelScene(Host);
        _custom = custom;
        UseCustomLevel();
        BubblesGuiController.CountPopupOpening = 0;
        before?.Invoke(this);
        StartBootObjects();
        if (!loadLevel) return;
        LoadLevel(level);
    }

    private readonly LevelConstructSet? _custom;

    /// <summary>The given level stands in for the game's level set (a run's loaded data).</summary>
    private void UseCustomLevel()
    {
        if (_custom != null)
            GameConstructSet.Instance = new GameConstructSet { gOSet = GameObjectsSet.Load(Host.Resources), levelSets = new List<LevelConstructSet?> { _custom } };
    }

    private void StartBootObjects()
    {
        var root = new Node("BootObjects");
        Node.DontDestroyOnLoad(root);
        Profile = new Node("Profile", root).AddComponent<DadorudIdavud>();
        Profile.saveData = true;
        new Node("Nx_Interface", root).AddComponent<Nx_Interface>();
        Ads = new Node("Nx_Ads", root).AddComponent<Nx_Ads>();
        var sound = new Node("SoundMaster", root).AddComponent<SoundMaster>();
        sound.buttonClick = ClickClip;
        Host.Step(1f / 60f);
    }

    /// <summary>Quits and starts the game again on the same data: the scenes, the given level and the boot objects, no scene loaded.</summary>
    public void RestartGame()
    {
        Restart();
        GameScenes.RegisterAll(Host);
        UseCustomLevel();
        StartBootObjects();
    }

    /// <summary>Loads the level scene of a 0-based level and lets its first bubbles arrive.</summary>
    public void LoadLevel(int level)
    {
        DadorudIdavud.CurrentLevel = level;
        Host.Scenes.LoadScene(GameScenes.Level);
        Host.StepFrames(10);
        Host.Run(3f);
    }

    /// <summary>The click every button's feedback plays.</summary>
    public static readonly AudioClip ClickClip = new("click", new float[441]);

    /// <summary>How many click feedbacks were heard so far.</summary>
    public int Clicks => ((HeadlessAudio)Host.Audio.Backend).History.Count(p => p.Clip == ClickClip.Name);

    public GameBoard Board => GameBoard.Instance!;
    public WinController Win => Board.WController!;
    public HeaderGUIController Header => HeaderGUIController.Instance!;
    public FooterGUIController Footer => FooterGUIController.Instance!;
    public BubblesGuiController Gui => BubblesGuiController.Instance!;

    /// <summary>The open window of a kind, if any.</summary>
    public T? Window<T>() where T : PopUpsController =>
        Gui.Node.GetComponentsInChildren<T>(true).FirstOrDefault(w => w.IsAlive && !w.close);

    /// <summary>Presses and releases a button as the pointer would, then lets a frame pass.</summary>
    public void Click(Button button)
    {
        button.Click();
        Host.Step(1f / 60f);
    }

    /// <summary>The level is won: the pass is recorded and the win chain, closed window by window, ends in the victory window.</summary>
    public VictoryWindowController WinToVictory(int stars = 1)
    {
        Profile.SetStarsCount(stars);
        Board.OnWinGame();
        Host.Step(1f / 60f);
        for (int i = 0; i < 4 && Window<VictoryWindowController>() == null; i++)
        {
            switch (Gui.Node.Children.Select(n => n.GetComponent<PopUpsController>()).LastOrDefault(w => w is { close: false }))
            {
                case PopupShowPiggy piggy: piggy._OnClickSkips(); break;
                case ChainWindow chain: chain._OnClickContinue(); break;
                case PopUpsController other: other.CloseWindow(false); break;
            }
            Host.Run(0.3f);
        }
        return Window<VictoryWindowController>() ?? throw new InvalidOperationException("no victory window");
    }

    /// <summary>Rewarded requests through the facade succeed at once (the developer switch of a developer run).</summary>
    public void RewardedAdsSucceed() => Prefs.SetInt(VariableSystem.KeyHackReward, 1);

    /// <summary>The open window with the given node name, if any.</summary>
    public PopUpsController? Window(string name) =>
        Gui.Node.Children.FirstOrDefault(n => n.Name == name)?.GetComponent<PopUpsController>() is { close: false } w ? w : null;

    /// <summary>Waits for windows to finish opening or closing.</summary>
    public void Settle(float seconds = 0.5f) => Host.Run(seconds);

    public Vector2 ScreenOf(Vector2 world) => Host.Camera.WorldToScreenPoint(world);

    /// <summary>Presses at a world point, holds a few frames, releases, and waits until input is back.</summary>
    public void ShootAt(Vector2 world) => LevelHost.ShootAt(this, world);

    public override void Dispose()
    {
        BubblesGuiController.CountPopupOpening = 0;
        base.Dispose();
    }
}
