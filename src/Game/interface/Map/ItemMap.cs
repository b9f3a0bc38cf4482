using Tessaril.Engine.Scenes;
using Tessaril.Engine.Ui;
using Tessaril.Game.Art;
using Tessaril.Game.Board;

namespace Tessaril.Game.Interface;

/// <summary>The data record of one map page: its number, 1 being the bottom page.</summary>
public sealed class DataMap
{
    public int indexMap;
}

/// <summary>
/// One page of the level map, a recycled view of the map's scroll list: a background, the road (mirrored
/// on even pages), the joint to the page below, and 21 level buttons in level order, bottom first.
/// </summary>
public sealed class ItemMap : ScrollListCell
{
    public List<LevelButton> lstLvButtons = new();
    public RectTransform? transLine;
    public Node? objLine2;
    public Image? imgBackground;
    public int indexMap;

    /// <summary>Shows page indexMap: every level below the map's level limit, the rest hidden.</summary>
    public void SetData(int indexMap, GameConstructSet? gameSet)
    {
        this.indexMap = indexMap;
        objLine2?.SetActive(indexMap > 1);
        if (transLine != null) transLine.Node.LocalScale = new Vector2(indexMap % 2 == 0 ? -1f : 1f, 1f);
        if (imgBackground != null) imgBackground.spriteName = MapArt.Background(indexMap);
        int limit = MapController.LevelLimit;
        for (int i = 0; i < lstLvButtons.Count; i++)
        {
            var button = lstLvButtons[i];
            int level = MapArt.LevelsPerPage * (indexMap - 1) + i;
            bool shown = level < limit;
            button.Node.SetActive(shown);
            if (shown) button.OnShow(level, indexMap, gameSet?.IsHasHardLevel(level) ?? false);
        }
    }
}
