/*
 * Fixes the drawing order of board sprites as plain integers, where only their relation counts:
 * Over at 13 covers MainOver at 11 but lies behind MainToFront at 14, and the Explode values top
 * Booster at 16.
 */
namespace Tessaril.Game.Board;

/// <summary>Sprite sorting orders of the board's layers; higher draws in front.</summary>
public static class SortingOrder
{
    public const int Base = 1;
    public const int Under = 4;
    public const int BombAnim = 7;
    public const int Main = 10;
    public const int MainOver = 11;
    public const int Over = 13;
    public const int MainToFront = 14;
    public const int OverToFront = 15;
    public const int Booster = 16;
    public const int TargetSelector = 17;
    public const int BombExplode = 21;
    public const int MainExplode = 23;
    public const int ProtectorExplode = 25;
    public const int BoosterExplode = 26;
    public const int EffTextMinusPlus = 27;
}
