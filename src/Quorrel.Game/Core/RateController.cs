/*
 * Turns the review client's callbacks into coroutine steps: each stage hands over a callback that
 * sets a flag, then polls that flag once a frame.
 */
using System.Collections;
using Quorrel.Engine;
using Quorrel.Game.Common;
using Quorrel.Game.Platform;

namespace Quorrel.Game.Core;

/// <summary>Runs the platform's in-app review flow: request the info, then launch with it. Errors end it quietly.</summary>
public sealed class RateController : SingletonComponent<RateController>
{
    public IReviewClient? reviewManager;
    /// <summary>
    /// Set when a request succeeds, cleared once a launch calls back, with or without an error.
    /// </summary>
    public object? reviewInfo;

    public void ShowRate() => StartCoroutine(RequestReviews());

    private IEnumerator RequestReviews()
    {
        var manager = reviewManager = Services.Review(scene);
        bool done = false;
        object? info = null;
        string? error = null;
        // If the callback runs at once, the wait below is skipped.
        manager.RequestReviewInfo((i, e) => { info = i; error = e; done = true; });
        while (!done) yield return null;
        if (error is not null || info is null) yield break;
        reviewInfo = info;
        // Passed as arguments, so another ShowRate overwriting the fields can't alter this launch.
        StartCoroutine(LaunchReview(manager, info));
    }

    private IEnumerator LaunchReview(IReviewClient manager, object info)
    {
        bool done = false;
        string? error = null;
        manager.LaunchReviewFlow(info, e => { error = e; done = true; });
        while (!done) yield return null;
        reviewInfo = null;
        if (error is null) yield return null;
    }
}
