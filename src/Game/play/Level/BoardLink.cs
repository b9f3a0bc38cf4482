/*
 * Connects the board's service hooks to the live game objects. Wire fills the BoardServices slots:
 * small delegates for score, vibration, clips, logging, collection and resources, and one shared
 * Links object behind the five interface slots. Links keeps no state of its own; its members look
 * up the current shooter, board, header or host when called, so a replaced object is picked up
 * without wiring again. When the object is absent, a call does nothing or returns a fallback
 * value.
 */
using System.Runtime.CompilerServices;
using Tessaril.Engine.Geometry;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tween;
using Tessaril.Game.Art;
using Tessaril.Game.Board;
using Tessaril.Game.Core;

namespace Tessaril.Game.Play;

/// <summary>
/// The game's side of the board's services: score and vibration to the player profile, clips by name
/// through the sound manager, effects and tweens through the game's own, and the live shooter, level
/// and header of the running host.
/// </summary>
public static class BoardLink
{
#pragma warning disable CA2255 // every run's board is wired from the start, as its own defaults do nothing
    /// <summary>
    /// The runtime runs a module initializer before other code of the module is used, so no caller
    /// has to register the wiring.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OnLoad() => BoardServices.WireEachRun(Wire);

    /// <summary>Wires this run's board to the game's side.</summary>
    public static void Wire()
    {
        // Profile is read inside the lambda at call time, not captured here, so score goes to
        // whichever profile is live then.
        BoardServices.AddScore = s => Profile?.AddScore(s);
        BoardServices.Vibrate = n => Profile?.OnVibrationBall(n);
        BoardServices.PlayClip = clip => SoundMaster.Instance?.PlayClip(0f, Sounds.Named(clip));
        BoardServices.DebugLog = m => RkDebug.Log(m);
        BoardServices.Collected = id => GameEvents.CollectGridObject?.Invoke(id);
        BoardServices.Resources = () => HostServices.Running?.Resources;
        BoardServices.Shooter = Links.Instance;
        BoardServices.Level = Links.Instance;
        BoardServices.Header = Links.Instance;
        BoardServices.Effects = Links.Instance;
        BoardServices.Motion = Links.Instance;
    }

    /// <summary>
    /// Turns a destroyed profile into null, so the ?. calls above skip it as they would a missing
    /// one.
    /// </summary>
    private static DadorudIdavud? Profile => DadorudIdavud.Instance is { IsAlive: true } p ? p : null;

    private sealed class Links : IBoardShooter, IBoardLevel, IBoardHeader, IBoardEffects, IBoardMotion
    {
        public static readonly Links Instance = new();

        private static BubblesShooter? Shooter => BubblesShooter.Instance;
        private static GameBoard? Board => GameBoard.Instance;

        public bool IsBooster => BubblesShooter.IsBooster;
        public bool IsBoosterFireMulti => BubblesShooter.IsBoosterFireMulti;
        public (int Id, int IdDuo)? FirstCollect => BubblesShooter.bbFirstCollect is { } r ? (r.ID, r.IDDuo) : null;
        /// <summary>
        /// Without a shooter the colour is -1, while RandomDuo below falls back to 0.
        /// </summary>
        public int RandomColour() => Shooter?.GetRandomIDInCurrent() ?? -1;
        public int RandomDuo(int colour) => Shooter?.GetRandomIdDuo(colour) ?? 0;
        public void KeepLastBubble() => Shooter?.SetLastBubbleCache();
        public Collider2D? WallLeft => Shooter?.wallLeftCollider;
        public Collider2D? WallRight => Shooter?.wallRightCollider;

        public void FallStarted(int count)
        {
            if (Shooter is not { } s) return;
            s.isBubbleFallDown = true;
            s.countBubblesFallingDown = count;
        }

        public void FallLanded(Node at)
        {
            // Only the first landing after FallStarted gets through, as the flag is cleared at
            // once. After FallStarted(7), the first ball down gives praise for 7 and the other
            // landings return here. The count is zeroed last because the praise call reads it.
            if (Shooter is not { isBubbleFallDown: true } s) return;
            s.isBubbleFallDown = false;
            s.SpawnPraiseImage(at, 0, -1, s.countBubblesFallingDown);
            s.countBubblesFallingDown = 0;
        }

        public GameMode Mode => GameBoard.gMode;

        public bool TakeFallSound()
        {
            // Counts 0 to 4 pass and are raised by one, so from 0 five calls get a sound and the
            // sixth is refused. Without a board the answer is also false.
            if (Board is not { CountSoundBallFalling: <= 4 } b) return false;
            b.CountSoundBallFalling++;
            return true;
        }

        public void AddOrangeBall(Vector2 at, bool popped) => Board?.AddBallOrangeEvent(1, at, popped);

        public void ChangeMovesByBubble(Node? parent, Vector2 at, int delta)
        {
            if (Board is not { } b) return;
            if (b.EffTextMinusPlus?.Instantiate(parent) is { } text)
            {
                text.WorldPosition = at;
                text.GetComponent<EffTextMinusPlus>()?.OnShow(delta > 0);
            }
            // The tally and the controller are updated even when no text template exists; only the
            // floating text is optional.
            b.movesChangeByBubbles += delta;
            b.WController?.OnAddMoreMoves(delta, false, true);
        }

        /// <summary>
        /// The header's edge counts only for a board in the header's own scene; otherwise the
        /// camera's orthographic size is used, or null with no running host.
        /// </summary>
        public float? BoardTop(Scene? scene) =>
            HeaderGUIController.Instance is { IsAlive: true } h && h.Node.Scene == scene
                ? h.BoardTop
                : HostServices.Running?.Camera.OrthographicSize;

        /// <summary>
        /// The widget prints only the first number, last; current is just stored as its total.
        /// </summary>
        public void ShowBallCount(int last, int current) => HeaderGUIController.Instance?.targetquantityBall.SetData(last, current);

        public bool Weak => CheckWeakDevice.IsDeviceWeak;
        public bool ShowRandomMarks => DeveloperTools.IsShowRandomBubble;

        public void Play(string? effect, Vector2 at, Node? parent, int sortingOrder, bool keep = false) =>
            EffectTemplates.Play(effect, at, parent, sortingOrder, keep);

        public void ScoreFlyer(int score, Vector2 at) => BoardEffects.ShowScore(score, at);

        public void BallFly(string template, Vector2 at, int colour) =>
            BoardEffects.SpawnBallFly(LevelEffectTemplates.Resolve(template), at, colour);

        public void Delay(Node? owner, float seconds, Action? then) => TweenExt.DelayAction(owner, seconds, then);

        public void Move(Node node, Vector2 from, Vector2 to, float time, Action? then) =>
            SimpleTween.Move(node, new Vector3(from, 0f), new Vector3(to, 0f), time).AddCompleteCallBack(then);

        /// <summary>
        /// Asks for the end value to be set, whereas Stop cancels without that request.
        /// </summary>
        public void Finish(Node node) => SimpleTween.Cancel(node, true, SimpleTween.CancelCondition.SetEndValue);

        public void Stop(Node node)
        {
            SimpleTween.Cancel(node, false);
            if (HostServices.Running != null) node.KillTweens();
        }
    }
}
