using Tessaril.Engine.Render;
using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

public sealed class BoardViewTests
{
    /// <summary>Eleven full rows below the service rows, no two neighbours alike: the level starts scrolled.</summary>
    private static LevelConstructSet TallLevel()
    {
        var rows = new List<string> { ".", ".", ".", "." };
        for (var k = 0; k < 11; k++)
            rows.Add(string.Join(' ', Enumerable.Range(0, 11 - (k & 1)).Select(c => (10 + (c + 3 * k) % 6).ToString())));
        var level = LevelPicture.Level(new MissionConstruct { movesConstrain = 30, bubblesCount = 6 }, NormalBallType.Red, NormalBallType.Blue, rows.ToArray());
        level.vertSize = 16;
        return level;
    }

    [Fact]
    public void The_board_is_seen_below_the_header_and_above_the_footer_at_every_window_size_as_it_scrolls()
    {
        using var f = new LevelHost(5, TallLevel());
        for (var shot = 0; shot < 4; shot++)
        {
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 1000), (720, 1280) })
            {
                f.Host.Screen.Resize(w, h);
                f.Host.StepFrames(1);
                var screen = f.Host.Screen;
                float radius = f.Grid.BubleRadius * f.Host.Camera.CanvasPerWorld * screen.Scale;
                float headerBottom = screen.CanvasToScreen(new Vector2(0, HeaderGUIController.BarHeight)).Y;
                float footerTop = FooterGUIController.Instance!.lstFooterHelper.Min(b => b.Node.GetComponent<RectTransform>()!.CanvasRect.Min.Y);
                footerTop = screen.CanvasToScreen(new Vector2(0, footerTop)).Y;
                float RowY(int row) => f.Host.Camera.WorldToScreenPoint(f.Grid.Rows[row].cells[0]!.Node.WorldPosition).Y;

                // The Part's rule inside the visible area: the reference row right under the header.
                int firstEmpty = f.Grid.GetFirstEmptyRowNumber();
                Assert.True(firstEmpty >= 15, "the level starts scrolled");
                int reference = Math.Max(BubbleGrid.rowTopCanShow, firstEmpty - f.Grid.visibleRowsCount);
                Assert.Equal(headerBottom + radius, RowY(reference), 1);
                // The lowest bubbles and the first empty row below them stay above the footer.
                Assert.True(RowY(firstEmpty) + radius < footerTop, $"row {firstEmpty} reaches the footer at {w} x {h}");
            }
            f.Host.Screen.Resize(720, 1280);
            f.ShootAt(new Vector2(-2.5f + shot, 0f));
        }
        // The rows scrolled up past the visible area lie under the header's opaque bar.
        var bar = f.Host.Scenes.Active.FindNode("HeaderBar")!.GetComponent<RectTransform>()!.CanvasRect;
        Assert.Equal(0f, bar.Min.Y, 1);
        Assert.True(bar.Size.X >= ScreenInfo.ReferenceWidth && bar.Size.Y >= HeaderGUIController.BarHeight);
    }
}
