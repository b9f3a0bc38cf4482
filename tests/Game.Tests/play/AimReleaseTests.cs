using Tessaril.Engine.Ui;
using Tessaril.Game.Board;
using Tessaril.Game.Interface;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Play;

/// <summary>What a release inside the aiming cone does: it fires along the dots, or the dots are dimmed.</summary>
public class AimReleaseTests
{
    private static MissionConstruct Moves(int moves) => new() { movesConstrain = moves, bubblesCount = 6 };

    // A full top row over a short row with one bubble at each end: beside each end bubble lies half a
    // cell to the wall, room for the aim but not for a bubble. The top row's end bubbles have no free
    // neighbour on that side.
    private static readonly string[] WallGaps = LevelPicture.TopRows(
        "12 12 12 12 12 12 12 12 12 12 12",
        "10 . . . . . . . . 10");

    // A top row empty beside both walls: an aim up along a wall meets only the ceiling.
    private static readonly string[] OpenCorners = LevelPicture.TopRows(
        ". . . 12 12 12 12 12 . . .",
        ". . . 12 12 12 12 . . .");

    private sealed record Aim(float Degrees, GridCell? Hit, GridCell? Landing, int Bright, int Dim);

    /// <summary>Drags across the cone from right to left in one press and records each angle's aim; the press ends outside the window.</summary>
    private static List<Aim> Sweep(LevelHost f, float step = 0.25f)
    {
        var origin = f.Shooter.Node.WorldPosition;
        var list = new List<Aim>();
        Vector2 Point(float deg)
        {
            var dir = new Vector2(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f));
            var inside = (f.Host.Camera.HalfWidth - 0.05f) / MathF.Max(1e-3f, MathF.Abs(dir.X));
            return origin + dir * MathF.Min(5f, inside);
        }
        f.Input.Press(f.ScreenOf(Point(36f)));
        for (var deg = 36f; deg <= 144f; deg += step)
        {
            f.Input.Move(f.ScreenOf(Point(deg)));
            f.Host.StepFrames(1);
            Assert.True(f.Shooter.TouchInRange(), $"{deg} degrees lie in the cone");
            var dots = f.Shooter.shootLineObjects.Where(d => d.Node.ActiveInHierarchy).ToList();
            list.Add(new Aim(deg, BubblesShooter.hitTargetGridCell, BubblesShooter.freeTargetGridCell,
                dots.Count(d => d.SprLine.color.a == 1f), dots.Count(d => d.SprLine.color.a < 1f)));
        }
        f.Input.Move(new Vector2(-50, -50));
        f.Host.StepFrames(2);
        f.Input.Release(new Vector2(-50, -50));
        f.Host.StepFrames(2);
        return list;
    }

    public static TheoryData<string, string[]> Boards => new()
    {
        { "wall gaps", WallGaps },
        { "open corners", OpenCorners },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_aim_in_the_cone_has_a_landing_cell_and_bright_dots(string name, string[] rows)
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Green, NormalBallType.Green, rows));
        var aims = Sweep(f);
        var failed = aims.Where(a => a.Hit == null || a.Landing == null || a.Bright == 0 || a.Dim > 0).ToList();
        Assert.True(failed.Count == 0, $"{name}: " + string.Join("; ", failed.Select(a => $"{a.Degrees} degrees: hit {a.Hit}, landing {a.Landing}, dots {a.Bright}+{a.Dim} dim")));
    }

    [Fact]
    public void An_aim_into_the_gap_beside_a_wall_lands_below_the_short_rows_end_bubble()
    {
        using var f = new LevelHost(5, LevelPicture.Level(Moves(20), NormalBallType.Green, NormalBallType.Green, WallGaps));
        // The aims that reach an end bubble of the top row through the gap, where it has no free side neighbour.
        var intoGap = Sweep(f).Where(a => a.Hit is { Row: 4, Column: 0 or 10 }).ToList();
        Assert.NotEmpty(intoGap);
        var aim = intoGap[intoGap.Count / 2];
        var hit = aim.Hit!;
        var side = (hit.Neighbors ?? new NeighBors(hit)).GetEmpty(hit.Column == 0, true);
        Assert.Null(side);
        // Below the short row's end bubble, on the wall's side: the first cell a bubble going up the wall can hold on to.
        Assert.Equal((6, hit.Column), (aim.Landing!.Row, aim.Landing.Column));

        // The release at that angle fires, and the bubble stops where the dots end.
        var origin = f.Shooter.Node.WorldPosition;
        var dir = new Vector2(MathF.Cos(aim.Degrees * MathF.PI / 180f), MathF.Sin(aim.Degrees * MathF.PI / 180f));
        var moves = f.Win.MoveRest;
        f.Input.Press(f.ScreenOf(origin + dir * 2.5f));
        f.Host.StepFrames(2);
        var sel = f.Shooter.mRS!;
        var dotsEnd = sel.ShootLinePoints[sel.PathLegs];
        var landing = BubblesShooter.freeTargetGridCell!;
        Assert.Equal((6, hit.Column), (landing.Row, landing.Column));
        Assert.True(Vector2.Distance(dotsEnd, landing.Node.WorldPosition) < 0.05f, $"the dots end at {dotsEnd}, the landing cell is at {landing.Node.WorldPosition}");
        f.Input.Release();
        f.Host.StepFrames(2);
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        Assert.Equal(moves - 1, f.Win.MoveRest);
        Assert.Equal(CatalogueIds.Green, landing.Mainobject?.id);
    }

    [Fact]
    public void A_laser_aimed_into_a_wall_dims_its_dots_and_its_release_spends_nothing()
    {
        using var f = new LevelHost(24, LevelPicture.Level(Moves(20), NormalBallType.Green, NormalBallType.Green, WallGaps));
        var button = FooterGUIController.Instance!.lstFooterHelper.First(b => b.footerType == FooterBoosterType.LAZE);
        button.booster!.SetCount(1);
        button.GetComponent<Button>()!.Click();
        f.Host.StepFrames(2);
        Assert.True(BubblesShooter.IsBoosterFireCol);
        var aims = Sweep(f);
        // Flat aims meet a wall before the board: the beam's dots reach the wall, dimmed, and nothing can fire.
        var atWall = aims.Where(a => a.Hit == null).ToList();
        Assert.NotEmpty(atWall);
        Assert.All(atWall, a => Assert.True(a.Landing == null && a.Bright == 0 && a.Dim > 0, $"{a.Degrees} degrees: dots {a.Bright}+{a.Dim} dim"));
        // Steep aims reach the board: bright dots and a shot.
        var onBoard = aims.Where(a => a.Hit != null).ToList();
        Assert.NotEmpty(onBoard);
        Assert.All(onBoard, a => Assert.True(a.Landing != null && a.Bright > 0 && a.Dim == 0, $"{a.Degrees} degrees: dots {a.Bright}+{a.Dim} dim"));

        var moves = f.Win.MoveRest;
        var origin = f.Shooter.Node.WorldPosition;
        var flat = atWall[0].Degrees * MathF.PI / 180f;
        f.Input.Press(f.ScreenOf(origin + new Vector2(MathF.Cos(flat), MathF.Sin(flat)) * 2.5f));
        f.Host.StepFrames(2);
        f.Input.Release();
        f.Host.StepFrames(2);
        f.Host.RunUntil(() => GameBoard.gState == GameState.Shooting, 1200);
        Assert.Equal(moves, f.Win.MoveRest);
        Assert.Equal(1, button.booster.Count);
        Assert.True(BubblesShooter.IsBoosterFireCol, "the laser stays in the shooter");
    }
}
