using Tessaril.Engine.Scenes;

namespace Tessaril.Game.Core;

// Components the scenes may carry that do nothing of weight.

/// <summary>The store's review request; the desktop has no store.</summary>
public sealed class NativeReviewRequest : Component
{
    public static void RequestReview() { }
}

public sealed class TestCompression : Component
{
}

public sealed class UIState : Component
{
}

public sealed class InputSystemWarning : Component
{
}

#pragma warning disable IDE1006, CS8981 // the component's own name
public sealed class test : Component
{
}
#pragma warning restore IDE1006, CS8981
