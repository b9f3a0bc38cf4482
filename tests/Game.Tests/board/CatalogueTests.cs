/*
 * Checks that the shipped catalogue passes its own check and that ids follow list positions: main
 * objects count from 10, so position 1 is id 11, and an id without an object gives null.
 */
using Tessaril.Game.Board;
using Tessaril.Game.Play;

namespace Tessaril.Game.Tests.Board;

public class CatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_passes_its_check_and_gives_ids_by_position()
    {
        using var f = new BoardFixture();
        Assert.Empty(CatalogueCheck.Check(f.Set));
        Assert.Equal(10, f.Set.mainObjects![0]!.id);
        Assert.Equal(11, f.Set.mainObjects[1]!.id);
        Assert.Equal(300001, f.Set.BoosterObjects[1].id);
        Assert.IsType<OverlayObject>(f.Set.GetObject(100000));
        Assert.Null(f.Set.GetObject(300000));
        Assert.Equal(f.Set.EffectBubbleObjects![6], f.Set.EffectOf(CatalogueIds.Ice));
        Assert.Null(f.Set.GetMainObject(20));
    }
}
