using Tessaril.Game.Core;
using Tessaril.Game.Monetisation;
using Tessaril.Game.Play;

namespace Tessaril.Game.Interface;

/// <summary>
/// Windows the level's popups open that are not built yet, each handing on as its own window will when
/// it closes: a pack offered after giving up ends the level as lost.
/// </summary>
public static class PlaceholderHandOn
{
    public static readonly NodeTemplate Pack = WithClose(UIPack.Template, "UIPackPrefab", ContinueLoss);

    /// <summary>The pack was offered by giving up: the level now ends as lost.</summary>
    public static void ContinueLoss()
    {
        var board = GameBoard.Instance;
        if (!LiveObject.IsLive(board) || !board!.IsShowPackWhenLoseGame) return;
        board.IsShowPackWhenLoseGame = false;
        board.OnLoseGame();
    }

    private static NodeTemplate WithClose(NodeTemplate inner, string name, Action closed) => new(name, parent =>
    {
        var node = inner.Instantiate(parent);
        var window = node.GetComponent<PopUpsController>();
        if (window != null)
        {
            bool ran = false;
            window.CloseEvent += _ =>
            {
                if (ran) return;
                ran = true;
                closed();
            };
        }
        return node;
    });
}
