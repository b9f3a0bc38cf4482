/*
 * Follows a flyer label on a canvas through swelling, rising, fading and removal, and checks that
 * it can be told to stay. Time moves only when the test runs the host held in _t, which xUnit
 * creates and disposes around each test.
 */
using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Core;

namespace Tessaril.Game.Tests.Core;

public sealed class GUIFlyerTests : IDisposable
{
    private readonly TestHosts _t = new();

    public void Dispose() => _t.Dispose();

    private static Canvas MakeCanvas()
    {
        var n = new Node("CanvasMain");
        n.AddComponent<RectTransform>().Stretch();
        return n.AddComponent<Canvas>();
    }

    [Fact]
    public void A_flyer_swells_to_1_7_rises_0_6_units_fades_and_goes_at_about_0_9_s()
    {
        var flyer = GUIFlyer.CreateFlyer(MakeCanvas(), "120")!;
        var rt = flyer.GetComponent<RectTransform>()!;
        rt.anchoredPosition = new Vector2(300, 500);
        int started = 0, ended = 0;
        flyer.EndEvent = () => ended++;
        Assert.Equal("120", flyer.text!.text);

        _t.Host.Run(0.4f);
        Assert.Equal(GUIFlyer.SwellScale, flyer.Node.LocalScale.X, 2);
        Assert.Equal(1, ended);
        _t.Host.Run(0.4f);
        // Canvas Y falls as the label rises, so start minus current is positive; dividing by
        // CanvasPerWorld turns it into world units.
        float unitsUp = (500 - rt.anchoredPosition.Y) / _t.Host.Camera.CanvasPerWorld;
        Assert.Equal(0.6f, unitsUp, 2);
        Assert.Equal(GUIFlyer.FadeAlpha, flyer.text.color.a, 2);
        Assert.True(flyer.IsAlive);
        // Brings the total to 0.92 s, just past the 0.9 s life.
        _t.Host.Run(0.12f);
        Assert.False(flyer.IsAlive);

        var kept = GUIFlyer.CreateFlyer(MakeCanvas(), "5")!;
        // With destroy off, the label outlives its animation.
        kept.destroy = false;
        kept.StartEvent = () => started++;
        kept.Fly("6");
        _t.Host.Run(2f);
        Assert.True(kept.IsAlive);
        Assert.Equal(("6", 1), (kept.text!.text, started));
    }

    [Fact]
    public void There_is_no_flyer_without_a_canvas() => Assert.Null(GUIFlyer.CreateFlyer(null, "10"));
}
