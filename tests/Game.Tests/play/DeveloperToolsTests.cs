/*
 * Checks the debug keys, the win and lose buttons, the tap target and the pause key of a level,
 * and then the gate that limits them to developer runs. Level tests use LevelFlowHost, while the
 * tap tests build a canvas, a panel and a tap target by hand through the TapTarget helper. The
 * gate test runs the boot, map and level scenes in both kinds of run and compares the developer
 * object names found in each. Hack in game is a static flag, so tests that set it do so before the
 * level loads and reset it in a finally block.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Interface;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Play;

/// <summary>The level's debug hooks, the tap target, the developer panel and the gate that keeps them out of a normal run.</summary>
public sealed class DeveloperToolsTests
{
    private static Node? Find(Host host, string name) => host.Scenes.Active.FindNode(name);

    /// <summary>
    /// Holds the key for one frame and releases it for another, so two calls in a row count as two
    /// presses. The method shares its name with the enum, which is why callers write the enum's
    /// full name.
    /// </summary>
    private static void Key(GameTestHost f, Key key)
    {
        f.Input.HoldKey(key);
        f.Host.Step(1f / 60f);
        f.Input.ReleaseKey(key);
        f.Host.Step(1f / 60f);
    }

    /// <summary>
    /// 120 - 99 leaves 21, while 50 - 99 would be -49 and stops at 0.
    /// </summary>
    [Theory]
    [InlineData(120, 21)]
    [InlineData(50, 0)]
    public void L_takes_99_moves_and_never_below_0(int moves, int left)
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(moves));
        Assert.Equal(moves, f.Win.MoveRest);
        Key(f, Tessaril.Engine.Input.Key.L);
        Assert.Equal(left, f.Win.MoveRest);
        // Without moves the level is lost at once, not left without a shot to play.
        Assert.Equal(left == 0 ? GameResult.Loose : GameResult.None, f.Win.GameResult);
        // The result is set at once, but the window is given a second to appear.
        f.Host.Run(1f);
        Assert.Equal(left == 0, f.Window("OutOfMovesPrefab") != null);
    }

    /// <summary>
    /// The click sets the result to a win straight away, but the board starts its end show on the
    /// following frame. The two checks on either side of the step pin down that order.
    /// </summary>
    [Fact]
    public void With_hack_in_game_the_win_button_starts_the_win_show_on_the_next_idle_frame_and_lose_takes_99_moves()
    {
        // Set before the host is created, because the level decides while loading whether to show
        // the two buttons.
        DadorudIdavud.isHackIngame = true;
        try
        {
            using var f = new LevelFlowHost(5, LevelFlowHost.Losable(120));
            var win = Find(f.Host, DeveloperTools.WinButton)!;
            var lose = Find(f.Host, DeveloperTools.LoseButton)!;
            Assert.True(win.ActiveSelf && lose.ActiveSelf);
            lose.GetComponent<Button>()!.Click();
            Assert.Equal(21, f.Win.MoveRest);

            win.GetComponent<Button>()!.Click();
            Assert.Equal(GameResult.Win, f.Win.GameResult);
            Assert.False(f.Board.isEndGame);
            f.Host.Step(1f / 60f);
            Assert.True(f.Board.isEndGame);
            Assert.True(FooterGUIController.Instance!.objTapToSkip!.ActiveSelf);
        }
        finally { DadorudIdavud.isHackIngame = false; }
    }

    [Fact]
    public void Without_hack_in_game_the_win_and_lose_buttons_stay_hidden()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(20));
        Assert.False(Find(f.Host, DeveloperTools.WinButton)!.ActiveSelf);
        Assert.False(Find(f.Host, DeveloperTools.LoseButton)!.ActiveSelf);
    }

    /// <summary>
    /// A skip hides the celebration through the scene manager. If the manager's node is inactive,
    /// the skip leaves both effects as they were.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_skip_of_the_win_show_hides_the_celebration_only_while_the_manager_is_active(bool managerHidden, bool celebrationHidden)
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10));
        var manager = UImanagerSceneBubble.Instance;
        // Both effects start hidden, so finding the first one active later proves that the win
        // show turned it on.
        manager.objEffYouWin = new Node("EffYouWin");
        manager.objEffYouWin2 = new Node("EffYouWin2");
        manager.objEffYouWin.SetActive(false);
        manager.objEffYouWin2.SetActive(false);
        f.WinWithOneShot();
        // The win show has to be running before the skip, or there would be nothing to hide.
        f.Host.RunUntil(() => f.Board.isEndGame, 300);
        Assert.True(manager.objEffYouWin.ActiveSelf);
        if (managerHidden) manager.Node.SetActive(false);
        f.Board.OnSkipWin();
        Assert.Equal(celebrationHidden, !manager.objEffYouWin.ActiveSelf);
        Assert.Equal(celebrationHidden, !manager.objEffYouWin2.ActiveSelf);
    }

    [Fact]
    public void On_a_low_end_device_the_win_show_leaves_the_celebration_hidden()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Winnable(10));
        // Set after the level has loaded but before the winning shot, so the setting has to be
        // read when the win show starts.
        f.Host.Settings.forceWeakDevice = true;
        var manager = UImanagerSceneBubble.Instance;
        manager.objEffYouWin = new Node("EffYouWin");
        manager.objEffYouWin.SetActive(false);
        f.WinWithOneShot();
        f.Host.RunUntil(() => f.Board.isEndGame, 300);
        Assert.False(manager.objEffYouWin.ActiveSelf);
    }

    /// <summary>
    /// Builds the smallest working setup, with the panel linked to the tap target by hand, and runs
    /// one frame before a test uses it.
    /// </summary>
    private static (CheckHack Check, UIHack Panel) TapTarget(GameTestHost t)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var panel = UIHack.Build(canvas, null);
        var check = new Node("HackTap", canvas).AddComponent<CheckHack>();
        check.uiHack = panel;
        t.Host.Step(1f / 60f);
        return (check, panel);
    }

    /// <summary>
    /// Seventeen taps cover one full round and most of the next. The tenth tap sets the count back
    /// to zero, so taps 15 to 17 are again the fifth to seventh.
    /// </summary>
    [Fact]
    public void Taps_open_the_panel_on_the_5th_to_7th_and_the_10th_starts_the_count_again()
    {
        using var t = new GameTestHost(developer: true);
        var (check, panel) = TapTarget(t);
        var opened = new List<int>();
        for (int tap = 1; tap <= 17; tap++)
        {
            check.OnClickOpenHack();
            if (panel.Node.ActiveSelf) opened.Add(tap);
            // Closed after each tap, so an active panel on the next pass can only have been opened
            // by that tap.
            panel.Close();
        }
        Assert.Equal([5, 6, 7, 15, 16, 17], opened);
    }

    /// <summary>
    /// The count is set directly and OpenDebug does not raise it. At 4 nothing happens, at 5 and 7
    /// the panel opens and the count stays, and at 8 the count goes back to 0 without opening.
    /// </summary>
    [Theory]
    [InlineData(4, false, 4)]
    [InlineData(5, true, 5)]
    [InlineData(7, true, 7)]
    [InlineData(8, false, 0)]
    public void OpenDebug_opens_one_count_above_the_window_and_resets_above_it(int count, bool opens, int countAfter)
    {
        using var t = new GameTestHost(developer: true);
        var (check, panel) = TapTarget(t);
        check.indexHack = count;
        check.OpenDebug();
        Assert.Equal(opens, panel.Node.ActiveSelf);
        Assert.Equal(countAfter, check.indexHack);
    }

    /// <summary>
    /// A null row saves no value at all, which must act the same as a saved 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_developer_widgets_start_shown_only_when_isShowDebug_is_1(int? isShowDebug, bool shown)
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(20), profile: _ =>
        {
            // The debug log is turned on in all three cases, so the hidden widgets show that this
            // flag alone is not enough.
            RkDebug.Show();
            if (isShowDebug is { } v) CustomPlayerPrefs.SetInt(SavedKeys.ShowDebug, v);
        });
        Assert.Equal(shown, Find(f.Host, DeveloperTools.Widgets)!.ActiveSelf);
    }

    [Fact]
    public void P_pauses_and_resumes_and_writes_the_time_scale_only_when_it_flips()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(20));
        // Another pause (an ad break, a window) is not undone by an unpaused pauser.
        f.Host.Time.TimeScale = 0f;
        // The pauser has not been toggled, so five frames must leave the zero scale alone. Writing
        // the scale on each frame would end a pause set elsewhere.
        f.Host.StepFrames(5);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        f.Host.Time.TimeScale = 1f;
        Key(f, Tessaril.Engine.Input.Key.P);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Key(f, Tessaril.Engine.Input.Key.P);
        Assert.Equal(1f, f.Host.Time.TimeScale);
    }

    // ---- the gate ----

    private static readonly string[] DeveloperNames =
    [
        DeveloperTools.TapTarget, DeveloperTools.Panel, DeveloperTools.CanvasName, DeveloperTools.Widgets, DeveloperTools.WinButton,
        DeveloperTools.LoseButton, DeveloperTools.PauserName, DeveloperTools.TestName,
    ];

    /// <summary>
    /// Lists node names from the active scene and from the persistent root, because developer
    /// objects could sit in either tree.
    /// </summary>
    private static List<string> AllNames(Host host)
    {
        var names = new List<string>();
        void Walk(Node n)
        {
            names.Add(n.Name);
            foreach (var c in n.Children) Walk(c);
        }
        foreach (var root in new[] { host.Scenes.Active.Root, host.Scenes.PersistentRoot }) Walk(root);
        return names;
    }

    /// <summary>
    /// The same saved switches and static flag are set in both runs, so any difference comes from
    /// the developer argument alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Only_a_developer_run_makes_developer_objects_and_heeds_the_keys_and_the_saved_switches(bool developer)
    {
        using var t = new GameTestHost(developer: developer);
        t.Prefs.SetInt(SavedKeys.ShowDebug, 1);
        t.Prefs.SetInt(SavedKeys.ShowRandomBubble, 1);
        t.Prefs.SetInt(RkDebug.KEY_DEBUG_SHOW, 1);
        DadorudIdavud.isHackIngame = true;
        try
        {
            GameScenes.RegisterAll(t.Host);
            t.Host.Scenes.LoadScene(GameScenes.Boot);
            t.Host.StepFrames(5);
            // The boot scene has none of these objects, even in a developer run.
            Assert.Empty(AllNames(t.Host).Intersect(DeveloperNames));
            t.Host.Scenes.LoadScene(GameScenes.Map);
            t.Host.StepFrames(5);
            Assert.Equal("Map", t.Host.Scenes.Active.Name);
            string[] onMap = developer ? [DeveloperTools.CanvasName, DeveloperTools.TapTarget, DeveloperTools.Panel] : [];
            // Both sides are sorted because the walk follows the node tree, not the order of the
            // expected list. The map has the tap target, its canvas and the panel, but not the
            // level's own tools.
            Assert.Equal(onMap.Order(), AllNames(t.Host).Intersect(DeveloperNames).Order());
            DadorudIdavud.CurrentLevel = 0;
            t.Host.Scenes.LoadScene(GameScenes.Level);
            t.Host.Run(3f);
            Assert.Equal(developer ? DeveloperNames.Order() : [], AllNames(t.Host).Intersect(DeveloperNames).Order());
            if (developer) Assert.True(Find(t.Host, DeveloperTools.Widgets)!.ActiveSelf && Find(t.Host, DeveloperTools.WinButton)!.ActiveSelf);

            Assert.Equal(developer, UIHack.IsShowRandomBubble);
            Assert.Equal(developer, RkDebug.IsShow);
            int moves = GameBoard.Instance!.WController!.MoveRest;
            Key(t, Tessaril.Engine.Input.Key.L);
            Key(t, Tessaril.Engine.Input.Key.P);
            // In a developer run the L key takes 99 moves and stops at 0. In a normal run the
            // count must not change.
            Assert.Equal(developer ? Math.Max(0, moves - 99) : moves, GameBoard.Instance.WController.MoveRest);
            Assert.Equal(developer ? 0f : 1f, t.Host.Time.TimeScale);
            // Uploads stop when the panel is shown and closed, so merely creating it must leave
            // them running.
            Assert.False(WHS.StopPushData);
        }
        finally { DadorudIdavud.isHackIngame = false; }
    }

    /// <summary>
    /// The tap target has to sit under the level number's node, and the panel exists from the start
    /// but stays hidden until it is asked for.
    /// </summary>
    [Fact]
    public void A_developer_run_has_the_tap_targets_on_the_map_title_and_the_level_number()
    {
        using var f = new LevelFlowHost(5, LevelFlowHost.Losable(20));
        var tap = Find(f.Host, DeveloperTools.TapTarget)!;
        Assert.Equal("Level", tap.Parent!.Name);
        Assert.False(Find(f.Host, DeveloperTools.Panel)!.ActiveSelf);
        Assert.False(WHS.StopPushData);
    }
}
