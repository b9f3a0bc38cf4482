/*
 * Checks animation components that sit on a node and are started or rewound together by a shared
 * id, and the clamped ease-out curve. The tests fill in a component's settings, start it by id or
 * directly, step the inherited host in 0.1 second frames and read the node's scale, alpha and
 * position.
 */
using Tessaril.Engine.Anim;
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Tests.Ui;
using Tessaril.Engine.Tween;
using Tessaril.Engine.Ui;

namespace Tessaril.Engine.Tests.Tween;

/// <summary>Tween animations placed on nodes and played by id, and the animation curve.</summary>
public sealed class TweenAnimationTests : TempHostTest
{
    [Fact]
    public void Animations_of_an_id_restart_from_their_start_value_and_rewind_back_to_it()
    {
        var node = new Node("Chest");
        node.AddComponent<RectTransform>();
        var group = node.AddComponent<CanvasGroup>();
        var grow = node.AddComponent<TweenAnimation>();
        (grow.Id, grow.Kind, grow.From, grow.ScaleTo, grow.Duration, grow.Ease) = ("Show", TweenAnimationKind.Scale, new Vector2(0.5f), new Vector2(1.5f), 1f, Ease.Linear);
        var fade = node.AddComponent<TweenAnimation>();
        (fade.Id, fade.Kind, fade.From, fade.FadeTo, fade.Duration, fade.Ease, fade.Delay) = ("Show", TweenAnimationKind.Fade, new Vector2(0f), 1f, 1f, Ease.Linear, 0.5f);
        var other = node.AddComponent<TweenAnimation>();
        (other.Id, other.Kind, other.AnchoredTo) = ("On", TweenAnimationKind.Move, new Vector2(0, 90));

        // The return value counts the animations started. The one with the id On is left alone,
        // which the zero anchored position below confirms.
        Assert.Equal(2, TweenAnimation.RestartById(node, "Show"));
        Host.StepFrames(5, 0.1f);
        // After 0.5 seconds the scale is halfway from 0.5 to 1.5, while the fade has only just
        // used up its delay and still shows its start value of 0.
        Assert.Equal(1f, node.LocalScale.X, 2);
        Assert.Equal(0f, group.alpha, 2);
        Host.StepFrames(10, 0.1f);
        Assert.Equal((1.5f, 1f), (node.LocalScale.X, group.alpha));
        Assert.Equal(Vector2.Zero, node.GetComponent<RectTransform>()!.anchoredPosition);

        Assert.Equal(2, TweenAnimation.RewindById(node, "Show"));
        Assert.Equal((0.5f, 0f), (node.LocalScale.X, group.alpha));
        // Stepping on after the rewind shows that it also stops the animations: the scale stays at
        // 0.5.
        Host.StepFrames(5, 0.1f);
        Assert.Equal(0.5f, node.LocalScale.X);
        Assert.Equal(0, TweenAnimation.RestartById(node, "Missing"));
    }

    [Fact]
    public void A_yoyo_pulse_goes_there_and_back()
    {
        var node = new Node("Button");
        var pulse = node.AddComponent<TweenAnimation>();
        (pulse.Id, pulse.Kind, pulse.From, pulse.ScaleTo, pulse.Duration, pulse.Loops, pulse.LoopType) =
            ("Show", TweenAnimationKind.Scale, Vector2.One, new Vector2(1.2f), 0.2f, 2, LoopType.Yoyo);
        pulse.Restart();
        Host.StepFrames(2, 0.1f);
        // Two loops of 0.2 seconds: the first ends at 1.2, the second brings the scale back to 1
        // by 0.4 seconds.
        Assert.Equal(1.2f, node.LocalScale.X, 3);
        Host.StepFrames(3, 0.1f);
        Assert.Equal(1f, node.LocalScale.X, 3);
    }

    /// <summary>
    /// At 0.25 what is left is 0.75, whose cube is 0.421875, giving 0.578125. Times below 0 or
    /// above 1 are held at the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.578125f)]
    [InlineData(0.5f, 0.875f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void The_ease_out_curve_is_one_minus_the_cube_of_what_is_left(float t, float value) =>
        Assert.Equal(value, AnimationCurve.EaseOutCubic().Evaluate(t), 5);
}
