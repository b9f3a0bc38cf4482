namespace Vantor;

/// <summary>The footer's booster buttons.</summary>
public enum FooterBoosterType { NONE = 0, BOOMB = 1, LAZE = 2, ROW = 3, MULTI = 4 }
