using Tessaril.Engine.Ads;
using Tessaril.Engine.Core;

namespace Tessaril.Game.Core;

/// <summary>The ad boxes on screen as the windows see them.</summary>
public interface IAdBoxes
{
    bool IsMrecShown { get; }
    bool IsBannerShown { get; }

    /// <summary>Where a box lies on the canvas while it shows; none while it does not.</summary>
    (Vector2 Min, Vector2 Size)? ShownRect(AdFormat format);

    void ShowBox(AdFormat format, bool visible);
}

/// <summary>What the windows ask of the ads.</summary>
public interface IAdSide
{
    /// <summary>The ad settings let a medium rectangle show.</summary>
    bool MrecAllowed { get; }

    /// <summary>Takes the medium rectangle away through the ad service; false when none runs.</summary>
    bool DestroyMrec();

    /// <summary>The ad boxes, once they have been made.</summary>
    IAdBoxes? Boxes { get; }
}

/// <summary>The run's ad side; no ad shows until the ads wire theirs.</summary>
public static class AdSide
{
    private sealed class RunFields
    {
        public IAdSide Link = NoAds.Instance;
    }

    public static IAdSide Current { get => RunState.Get<RunFields>().Link; set => RunState.Get<RunFields>().Link = value; }

    private sealed class NoAds : IAdSide
    {
        public static readonly NoAds Instance = new();

        public bool MrecAllowed => false;
        public bool DestroyMrec() => false;
        public IAdBoxes? Boxes => null;
    }
}
