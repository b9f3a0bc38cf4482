/*
 * Exercises the developer panel inside a loaded level, then a few test tools and editor widgets on
 * a bare GameTestHost. The panel tests go through the nested Panel fixture, which loads the level,
 * finds the tap target and reaches the UIHack panel from it. A test opens the panel, fills its
 * fields or switches, applies them, and reads the outcome from the profile, the statics and the
 * saved preferences. Some of those flags are static and outlive a host, so a test that turns on
 * hack in game puts it back in a finally block.
 */
using Tessaril.Engine.Core;
using Tessaril.Engine.Input;
using Tessaril.Engine.Render;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Online;
using Tessaril.Game.Play;
using Tessaril.Game.Rewards;
using Tessaril.Game.Scenes;

namespace Tessaril.Game.Tests.Play;

/// <summary>The developer panel of a level in a --developer run, and the small test tools and editor widgets.</summary>
public sealed class DeveloperPanelTests
{
    /// <summary>
    /// Owns the level host for one test. Dispose passes on to the host, so a using declaration in
    /// the test is enough to clean up.
    /// </summary>
    private sealed class Panel : IDisposable
    {
        public Panel(Action<DadorudIdavud>? profile = null)
        {
            F = new LevelFlowHost(5, LevelFlowHost.Losable(20), profile);
            // The panel is reached through the tap target, so the constructor fails at once if the
            // level was built without the developer objects.
            Check = F.Host.Scenes.Active.FindNode(DeveloperTools.TapTarget)!.GetComponent<CheckHack>()!;
            Hack = Check.uiHack!;
        }

        public LevelFlowHost F { get; }
        public CheckHack Check { get; }
        public UIHack Hack { get; }
        public DadorudIdavud Profile => F.Profile;

        public void Open()
        {
            // Shows the panel directly instead of by tapping, then runs a frame before the caller
            // touches the fields.
            Check.ShowUIHack();
            F.Host.Step(1f / 60f);
        }

        /// <summary>Opens the panel, fills the fields (null leaves one empty) and applies.</summary>
        public void Apply(string? level = null, string? keys = null, string? coins = null, string? reminder = null)
        {
            // All four fields are written each time, so text left from an earlier Apply in the
            // same test cannot be applied again.
            Open();
            Hack.ipLevel!.text = level ?? "";
            Hack.ipKeys!.text = keys ?? "";
            Hack.ipCoins!.text = coins ?? "";
            Hack.ipTimeNotiBonusBall!.text = reminder ?? "";
            Hack._OnClickApply();
        }

        /// <summary>
        /// True while the scene loader is busy. If there is no loader instance it counts as not
        /// reloading.
        /// </summary>
        public bool Reloading => SceneLoader.Instance?.loading == true;

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// The stop is kept in two places, the static flag and the saved preference, and both are
    /// checked after the panel has been shown and closed.
    /// </summary>
    [Fact]
    public void Showing_the_panel_and_closing_it_stops_the_uploads_for_good()
    {
        using var p = new Panel();
        Assert.False(WHS.StopPushData);
        p.Open();
        Assert.True(p.Hack.Node.ActiveSelf);
        p.Hack.Close();
        Assert.False(p.Hack.Node.ActiveSelf);
        Assert.True(WHS.StopPushData);
        Assert.Equal(1, p.F.Prefs.GetInt(WHS.KeyStopPushData, 0));
    }

    /// <summary>
    /// The profile counts levels from zero. For level 25 the top passed level becomes 25 - 2 = 23,
    /// which is level 24, so level 25 is the next to play. The level limit is raised first to leave
    /// room for the jump.
    /// </summary>
    [Fact]
    public void A_level_jump_to_25_of_1000_leaves_level_25_next_and_reloads_the_scene()
    {
        using var p = new Panel(profile => profile.levelLimit = 1000);
        p.Apply(level: "25");
        Assert.Equal(23, p.Profile.TopPassedLevel);
        Assert.Equal(25, VariableSystem.indexLevelPlaying);
        Assert.True(p.Reloading);
        Assert.False(p.Hack.Node.ActiveSelf);
    }

    /// <summary>
    /// Both ends of the range are clamped: 30 - 50 would be -20 and becomes 0, while 30 plus the
    /// largest int would overflow and stays at that largest int. Coins alone do not reload the
    /// scene, unlike a level jump.
    /// </summary>
    [Fact]
    public void Coins_minus_50_on_30_leave_0_without_a_reload_and_a_large_grant_saturates()
    {
        using var p = new Panel(profile => profile.SetCoinsCount(30));
        p.Apply(coins: "-50");
        Assert.Equal(0, p.Profile.Coins);
        Assert.False(p.Reloading);
        // Back to 30 first, because adding the largest int to 0 would not overflow and would prove
        // nothing.
        p.Profile.SetCoinsCount(30);
        p.Apply(coins: int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(int.MaxValue, p.Profile.Coins);
    }

    /// <summary>
    /// The first row pairs a valid level and key count with bad coins, so it shows that the fields
    /// are checked before any is applied. The other rows cover zero, negative numbers and
    /// 99999999999, which is above the int limit of 2147483647. The last column is the start of the
    /// expected message.
    /// </summary>
    [Theory]
    [InlineData("25", "2", "abc", "", "Add coins")]
    [InlineData("0", "", "", "", "Go to level")]
    [InlineData("-3", "", "", "", "Go to level")]
    [InlineData("", "99999999999", "", "", "Add keys")]
    [InlineData("", "", "", "-5", "Bonus-ball reminder")]
    public void A_bad_field_is_named_and_nothing_is_applied(string level, string keys, string coins, string reminder, string named)
    {
        using var p = new Panel(profile => profile.SetCoinsCount(30));
        int top = p.Profile.TopPassedLevel, keysBefore = p.Profile.KeysTreasuresHunt;
        p.Open();
        // Two switches are turned on as well, to show that a bad field also holds back the saved
        // switch and the static flag.
        p.Hack.tgHackReward!.isOn = true;
        p.Hack.tgHackInGame!.isOn = true;
        p.Hack.ipLevel!.text = level;
        p.Hack.ipKeys!.text = keys;
        p.Hack.ipCoins!.text = coins;
        p.Hack.ipTimeNotiBonusBall!.text = reminder;
        p.Hack._OnClickApply();
        Assert.StartsWith(named, p.Hack.txtError!.text);
        Assert.Contains("nothing was applied", p.Hack.txtError.text);
        // The panel stays open after a refusal, whereas a successful level jump closes it.
        Assert.True(p.Hack.Node.ActiveSelf);
        Assert.Equal(top, p.Profile.TopPassedLevel);
        Assert.Equal(keysBefore, p.Profile.KeysTreasuresHunt);
        Assert.Equal(30, p.Profile.Coins);
        Assert.False(CustomPlayerPrefs.GetBool(VariableSystem.KeyHackReward));
        Assert.False(DadorudIdavud.isHackIngame);
        Assert.False(p.Reloading);
    }

    [Fact]
    public void Apply_saves_the_switches_sets_hack_in_game_and_shows_the_widgets_with_the_debug_log()
    {
        using var p = new Panel();
        // Hack in game is static, so it is reset in the finally block even when an assertion
        // fails. Otherwise later tests would start with it on.
        try
        {
            p.Open();
            Assert.False(p.Hack.tgShowDebug!.isOn);
            p.Hack.tgShowDebug.isOn = true;
            p.Hack.tgHackReward!.isOn = true;
            p.Hack.tgUnlimitSpin!.isOn = true;
            p.Hack.tgHackInGame!.isOn = true;
            p.Hack._OnClickApply();
            Assert.True(RkDebug.IsShow);
            // The mediation switch was left alone and must stay off, which shows that each switch
            // is saved under its own setting.
            Assert.True(VariableSystem.IsHackReward && VariableSystem.IsUnLimitSpin && !VariableSystem.IsTestMediation);
            Assert.True(DadorudIdavud.isHackIngame);
            Assert.True(p.Hack.objDebugs!.ActiveSelf);
            // The level field is empty, so applying switches leaves the running scene in place.
            Assert.False(p.Reloading);

            // Opening the panel again must show the applied state, so that a second Apply does not
            // silently undo switches the user has not touched.
            p.Open();
            Assert.True(p.Hack.tgShowDebug.isOn && p.Hack.tgHackInGame.isOn);
            p.Hack.tgShowDebug.isOn = false;
            p.Hack._OnClickApply();
            Assert.False(RkDebug.IsShow);
            Assert.False(p.Hack.objDebugs.ActiveSelf);
        }
        finally { DadorudIdavud.isHackIngame = false; }
    }

    /// <summary>
    /// The label and the static flag have to change together. Two clicks bring the flag back to
    /// false, so the test leaves it as it found it.
    /// </summary>
    [Fact]
    public void The_random_bubble_button_shows_True_then_False()
    {
        using var p = new Panel();
        p.Open();
        var label = p.Hack.btnShowRandomBubble!.Node.GetComponentInChildren<Text>()!;
        Assert.Equal("Show Random: False", label.text);
        p.Hack.btnShowRandomBubble.Click();
        Assert.Equal("Show Random: True", label.text);
        Assert.True(UIHack.IsShowRandomBubble);
        p.Hack.btnShowRandomBubble.Click();
        Assert.Equal("Show Random: False", label.text);
        Assert.False(UIHack.IsShowRandomBubble);
    }

    /// <summary>
    /// Covers both halves of the delay: it is stored while the bonus ball is still locked, then
    /// used up when a later start schedules the reminder.
    /// </summary>
    [Fact]
    public void A_reminder_given_before_the_bonus_ball_level_is_kept_until_a_level_start_from_it()
    {
        using var p = new Panel(profile => profile.SetTopPassedLevel(5));
        // Both components go under the persistent root, which is not part of the level scene.
        var kept = p.F.Host.Scenes.PersistentRoot;
        new Node("NotificationConsole", kept).AddComponent<NotificationConsole>();
        var bonus = new Node("BonusBallController", kept).AddComponent<BonusBallController>();
        p.F.Host.Step(1f / 60f);
        // The profile is still below the bonus ball level, so the 60 seconds are kept on the
        // controller and nothing is pending yet.
        p.Apply(reminder: "60");
        Assert.Equal(60, bonus.TimeDelayNotiHack);
        Assert.DoesNotContain(p.F.Host.Notifications.Pending, n => n.Id == NotificationConsole.IdBonusBall);

        // Moves the profile past the unlocking level, so that the next recorded play is allowed to
        // schedule the reminder.
        p.Profile.SetTopPassedLevel(bonus.levelShowBonus + 1);
        var before = p.F.Clock.UtcNow;
        bonus.SetLastTimePlay();
        // The kept delay is cleared once it has been used, so it applies to one reminder and not
        // to later ones.
        Assert.Equal(0, bonus.TimeDelayNotiHack);
        var reminder = Assert.Single(p.F.Host.Notifications.Pending, n => n.Id == NotificationConsole.IdBonusBall);
        // The due time is compared with the host's clock as read just before the call, so the
        // match can be exact.
        Assert.Equal(before.AddSeconds(60), reminder.DueUtc);
    }

    /// <summary>
    /// Uses the real input path instead of setting the text, so focus, character filtering and the
    /// clash with the level's debug keys are covered.
    /// </summary>
    [Fact]
    public void The_fields_take_typed_digits_through_the_pointer_and_the_keys()
    {
        using var p = new Panel(profile => profile.SetCoinsCount(30));
        p.Open();
        p.F.Host.Run(0.5f);
        var field = p.Hack.ipCoins!;
        var centre = field.Node.GetComponent<RectTransform>()!.CanvasCenter;
        // The pointer works in screen coordinates, so the field's centre on the canvas is
        // converted first.
        p.F.Input.Press(p.F.Host.Screen.CanvasToScreen(centre));
        p.F.Host.Step(1f / 60f);
        // Press and release fall in separate frames so that the field sees a complete click and
        // takes the focus.
        p.F.Input.Release();
        p.F.Host.Step(1f / 60f);
        Assert.True(field.isFocused);
        // The x is dropped because the field accepts digits, which leaves 12.
        p.F.Input.Type("1x2");
        p.F.Host.Step(1f / 60f);
        // L typed into a field is not the lose key.
        int moves = p.F.Win.MoveRest;
        p.F.Input.HoldKey(Key.L);
        p.F.Host.Step(1f / 60f);
        p.F.Input.ReleaseKey(Key.L);
        Assert.Equal(moves, p.F.Win.MoveRest);
        Assert.Equal("12", field.text);
        p.Hack._OnClickApply();
        // The typed 12 is added to the 30 coins from the setup, giving 42.
        Assert.Equal(42, p.Profile.Coins);
    }

    // ---- the test tools and the editor widgets ----

    [Fact]
    public void The_remote_move_table_goes_to_JSON_and_back_and_bad_text_gives_an_empty_list()
    {
        using var t = new GameTestHost();
        var tool = new Node("TestRemoteMoves").AddComponent<TestRemoteMoves>();
        tool.lstData = [new TestDataRemote { Level = 12, Moves = 30 }, new TestDataRemote { Level = 40, Moves = 25 }];
        tool.ChangeToJson();
        Assert.Equal("[{\"Level\":12,\"Moves\":30},{\"Level\":40,\"Moves\":25}]", tool.jsonData);
        // Emptied so that the two entries checked next can only have come from the JSON text.
        tool.lstData = [];
        tool.ChangeJsonToObject();
        Assert.Equal([(12, 30), (40, 25)], tool.lstData.Select(d => (d.Level, d.Moves)));

        // Cut off in the middle of an object. The list still holds two entries at this point, so
        // finding it empty shows that bad text clears the old data as well.
        tool.jsonData = "[{\"Level\":12,";
        tool.ChangeJsonToObject();
        Assert.Empty(tool.lstData);
        // The parse failure is logged as one problem and does not escape as an exception.
        Assert.Single(t.Logs.Problems);
        tool.GenGUID();
        Assert.Equal(0, t.Host.Routines.Count);
    }

    /// <summary>
    /// The two lists are handled differently: listed nodes are scaled to zero, while listed sprites
    /// keep their size and have their alpha set to 0.
    /// </summary>
    [Fact]
    public void Video_mode_shrinks_the_listed_parts_and_clears_the_sprites_and_restores_them()
    {
        using var t = new GameTestHost();
        var test = new Node("Test").AddComponent<Test>();
        var header = new Node("Header");
        var arrow = new Node("Arrow").AddComponent<SpriteRenderer>();
        test.lsstTransform.Add(header);
        test.lsstSpr.Add(arrow);
        // The instance is available as soon as the component is added, without running a frame.
        Assert.Same(test, Test.Instance);
        Assert.Null(test.TopRowTest);
        test.OnclickCloseUIVideo();
        Assert.Equal(Vector2.Zero, header.LocalScale);
        Assert.Equal(0f, arrow.color.a);
        test.OnclickOpenUINotVideo();
        Assert.Equal(Vector2.One, header.LocalScale);
        Assert.Equal(Color.white, arrow.color);
    }

    /// <summary>
    /// The model is the local integer, and the row reads it back through the getter passed to
    /// Create. Two increments take 3 to 5 and one decrement gives 4.
    /// </summary>
    [Fact]
    public void An_editor_row_shows_the_models_value_after_every_click_and_edit()
    {
        using var t = new GameTestHost();
        var parent = new Node("Rows").AddComponent<RectTransform>();
        int model = 3;
        var edits = new List<string>();
        var row = IncDecInputPanel.Create(parent, IncDecInputPanel.DefaultTemplate, "Moves", "3", () => model++, () => model--,
            edits.Add, () => model.ToString(System.Globalization.CultureInfo.InvariantCulture), null)!;
        Assert.Equal("Moves", row.textField!.text);
        row.incButton!.Click();
        row.incButton.Click();
        Assert.Equal("5", row.inputField!.text);
        row.decButton!.Click();
        Assert.Equal("4", row.inputField.text);
        // The edit callback receives the 9 but only records it. The model is still 4, so the row
        // goes back to showing 4.
        row.inputField.text = "9";
        Assert.Equal(["9"], edits);
        Assert.Equal("4", row.inputField.text);
        Assert.False(row.toggle!.Node.ActiveSelf);
        Assert.False(row.image!.enabled);

        // Without increment and decrement callbacks the row hides both buttons instead of showing
        // ones that do nothing.
        var bare = IncDecInputPanel.Create(parent, IncDecInputPanel.DefaultTemplate, "Name", "x", null, null, null)!;
        Assert.False(bare.incButton!.Node.ActiveSelf || bare.decButton!.Node.ActiveSelf);
        // A missing parent or template gives null instead of an exception, so callers have to
        // check the result.
        Assert.Null(IncDecInputPanel.Create(null, IncDecInputPanel.DefaultTemplate, "A", "", null, null, null));
        Assert.Null(IncDecInputPanel.Create(parent, null, "A", "", null, null, null));

        // Starts as null so that a callback that never ran can be told apart from one that passed
        // false.
        bool? ghost = null;
        var toggled = IncDecInputPanel.Create(parent, IncDecInputPanel.DefaultTemplate, "Ghost", "", true, null, null, null, v => ghost = v, null, "icon")!;
        Assert.True(toggled.toggle!.isOn && toggled.image!.enabled);
        toggled.toggle.Click();
        Assert.False(ghost);
    }

    [Fact]
    public void The_brush_panel_tints_its_images_with_ghost_mode_and_replaces_its_scroll_panel()
    {
        using var t = new GameTestHost();
        var root = new Node("Brushes");
        root.AddComponent<RectTransform>();
        var panel = root.AddComponent<PanelContainerController>();
        panel.scrollPanelParent = new Node("ScrollParent", root).AddComponent<RectTransform>();
        // Without a prefab there is nothing to build, and the method returns null.
        Assert.Null(panel.InstantiateScrollPanel());
        panel.ScrollPanelPrefab = new NodeTemplate("ScrollPanel", parent => new Node("ScrollPanel", parent));
        // The second call destroys the first panel, so the parent holds one child and scroll
        // panels do not pile up.
        var first = panel.InstantiateScrollPanel()!;
        var second = panel.InstantiateScrollPanel()!;
        Assert.False(first.IsAlive);
        Assert.Equal(1, panel.scrollPanelParent.Node.ChildCount);

        var brush = new Node("Brush", root);
        brush.AddComponent<Image>();
        // The panel is given the button, but the tint lands on the Image of the same node, so the
        // brush needs both.
        panel.AddGhostImage(brush.AddComponent<Button>());
        panel.IsMainBrushs = true;
        t.Host.Step(1f / 60f);
        ScrollPanelController.RaiseToggleChanged(false);
        Assert.Equal(PanelContainerController.GhostOff, brush.GetComponent<Image>()!.color);
        ScrollPanelController.RaiseToggleChanged(true);
        Assert.Equal(PanelContainerController.GhostOn, brush.GetComponent<Image>()!.color);
        // The toggle event is static and outlives the panel. Raising it after the destruction
        // shows that the dead panel's images do not make it fail.
        Node.Destroy(root);
        t.Host.Step(1f / 60f);
        ScrollPanelController.RaiseToggleChanged(false);
        Assert.Same(second, panel.ScrollPanel);
    }
}
