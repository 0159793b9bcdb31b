namespace Quillbrook.Platform;

/// The desktop's in-app review: a dialog with five stars and a "Not now" button. The flow reports
/// that it is done once the player has answered either way, and never says which, as the phone's
/// review flows do not. Requests fail with an error name when told to (`FailRequests`) or when a
/// token is launched twice.
public sealed class ReviewManager
{
    public const string DialogTitle = "Enjoying the game?";
    public const string DialogText = "Tap a star to rate it.";
    public const string NotNow = "Not now";

    readonly NativeDialogs _dialogs;

    public ReviewManager(NativeDialogs dialogs) => _dialogs = dialogs;

    public bool FailRequests { get; set; }
    /// Stars given in the flows so far, for the player's own record of them in the log.
    public int LastStars { get; private set; }

    /// Asks for a review token: the token, or null with an error name.
    public void RequestReviewFlow(Action<ReviewInfo?, string?> done)
    {
        if (FailRequests) done(null, "PlayStoreNotFound");
        else done(new ReviewInfo(), null);
    }

    /// Shows the review dialog; `done` hears null when the player has answered, or an error name.
    public void LaunchReviewFlow(ReviewInfo info, Action<string?> done)
    {
        if (info.Used)
        {
            done("InvalidRequest");
            return;
        }
        info.Used = true;
        _dialogs.Open(new DialogContent(DialogTitle, DialogText, new[] { new DialogButton(NotNow, () => done(null)) },
            () => done(null), 5, n =>
            {
                LastStars = n;
                done(null);
            }));
    }
}
