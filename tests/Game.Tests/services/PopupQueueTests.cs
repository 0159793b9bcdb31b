/*
 * Drives the popup controller through the headless game: a test asks for a popup, steps frames,
 * taps a widget or the space around the panel, then checks the callbacks that ran and the lines
 * logged. Time passes only as the host is stepped, so spacing and timeouts are measured on the
 * scene's clock. The controller's showing flag is static and may clear some frames after a dialog
 * closes, which is why several tests step until it does. One test works on the dialogs object
 * alone, without the game.
 */
using System.Numerics;
using Quillbrook.Ads;
using Quillbrook.Platform;
using Quillbrook.Services;

namespace Quillbrook.Tests.services;

/// The native dialogs in the game's window: one at a time through the queue, spaced by 0.3 s, each
/// kind with its buttons and callbacks, pressed where the player sees them.
public class PopupQueueTests
{
    [Fact]
    public void Two_messages_in_one_frame_show_one_after_the_other_with_the_spacing()
    {
        using var rig = new PopupRig();
        var ran = new List<string>();
        // Both requests are made before a frame runs, so the second has to queue behind the first.
        rig.Popups.ShowMessage("One", "first", "Ok", () => ran.Add("first ok"), null);
        rig.Popups.ShowMessage("Two", "second", "Ok", () => ran.Add("second ok"), null);
        rig.Host.Step();
        Assert.Equal("first", rig.Shown?.Message);
        Assert.True(MobileNativePopupsController.isShowingNow);
        Assert.Contains("Popup SHOW first", rig.Lines);

        // A whole second, well past the 0.3 s spacing, shows that the first message stays until it
        // is pressed.
        rig.Host.StepSeconds(1);
        Assert.Equal("first", rig.Shown?.Message);
        rig.Tap(rig.View.buttons[0]);
        // The time is read straight after the press, before any further frame, so the gap below
        // starts at the closing.
        var closedAt = rig.Scene.Clock.RealTime;
        Assert.Equal(new[] { "first ok" }, ran);
        Assert.Contains("Callback OnAction first", rig.Lines);
        Assert.Null(rig.Shown);

        Assert.True(rig.Host.StepUntil(() => rig.Shown != null, 120));
        // The range below works out to 0.275 s at the least and about 0.433 s at the most.
        Assert.Equal("second", rig.Shown!.Message);
        // within a frame of the spacing (and its 0.1 s retry)
        Assert.InRange(rig.Scene.Clock.RealTime - closedAt, 0.3 - 1.5 / 60, 0.3 + 0.1 + 2.0 / 60);
    }

    // a popup taken from the queue counts as showing: a request while it is up waits its turn
    [Fact]
    public void A_request_while_a_queued_popup_shows_waits_for_it()
    {
        using var rig = new PopupRig();
        rig.Popups.ShowMessage("", "first", "Ok", null, null);
        rig.Popups.ShowMessage("", "second", "Ok", null, null);
        // The button is looked up before Tap runs its own frame, so the first message must have
        // built its buttons by the time ShowMessage returns.
        rig.Tap(rig.View.buttons[0]);
        Assert.True(rig.Host.StepUntil(() => rig.Shown?.Message == "second", 120));
        // Waiting out the spacing leaves only the showing state to hold the third message back;
        // without the wait the spacing alone could explain the result.
        rig.Host.StepSeconds(1);
        rig.Popups.ShowMessage("", "third", "Ok", null, null);
        rig.Host.StepSeconds(1);
        Assert.Equal("second", rig.Shown?.Message);
        // One open dialog means the third was not stacked together with the second.
        Assert.Equal(1, rig.Dialogs.OpenCount);
        rig.Tap(rig.View.buttons[0]);
        Assert.True(rig.Host.StepUntil(() => rig.Shown?.Message == "third", 120));
    }

    [Fact]
    public void A_press_beside_a_message_dismisses_it_and_frees_the_queue()
    {
        using var rig = new PopupRig();
        var ran = new List<string>();
        rig.Popups.ShowMessage("Warning", "text", "Try", () => ran.Add("action"), () => ran.Add("dismiss"));
        rig.Host.Step();
        // the panel itself takes presses; only the veil around it dismisses
        rig.Host.Tap(Vector2.Zero);
        Assert.Empty(ran);
        // This point has to stay outside the panel: a panel grown to reach it would take the
        // press, and no dismissal would follow.
        rig.Host.Tap(new Vector2(0, 560));
        Assert.Equal(new[] { "dismiss" }, ran);
        Assert.Contains("Callback OnDismiss text", rig.Lines);
        Assert.True(rig.Host.StepUntil(() => !MobileNativePopupsController.isShowingNow, 60));
    }

    [Theory]
    [InlineData(0, "first")]
    [InlineData(1, "second")]
    public void A_two_button_dialog_runs_the_pressed_buttons_action(int press, string expected)
    {
        using var rig = new PopupRig();
        var ran = new List<string>();
        rig.Popups.ShowDialog("Title", "Pick", "A", "B", () => ran.Add("first"), () => ran.Add("second"), () => ran.Add("dismiss"));
        rig.Host.Step();
        Assert.Equal(new[] { "A", "B" }, rig.Shown!.Buttons.Select(b => b.Text));
        // side by side
        Assert.Equal(rig.View.buttons[0].Transform.Position.Y, rig.View.buttons[1].Transform.Position.Y, 3);
        rig.Tap(rig.View.buttons[press]);
        // Comparing the whole list also proves that neither the other button's action nor the
        // dismissal ran.
        Assert.Equal(new[] { expected }, ran);
        Assert.True(rig.Host.StepUntil(() => !MobileNativePopupsController.isShowingNow, 60));
    }

    [Fact]
    public void A_custom_dialog_has_its_buttons_in_order_stacked()
    {
        using var rig = new PopupRig();
        var ran = new List<int>();
        rig.Popups.ShowCustom("Title", "Pick one", new[]
        {
            new NativePopupAction("One", () => ran.Add(1)), new NativePopupAction("Two", () => ran.Add(2)), new NativePopupAction("Three", () => ran.Add(3)),
        }, null);
        rig.Host.Step();
        var ys = rig.View.buttons.Select(b => b.Transform.Position.Y).ToList();
        Assert.Equal(3, ys.Count);
        // The Y values must fall strictly in the order of the array, so buttons laid side by side,
        // with equal Y, would fail.
        Assert.True(ys[0] > ys[1] && ys[1] > ys[2], string.Join(" ", ys));
        rig.Tap(rig.View.buttons[2]);
        Assert.Equal(new[] { 3 }, ran);
    }

    [Fact]
    public void The_rate_dialog_opens_the_store_page_before_its_callback_and_a_dismissal_is_later()
    {
        var opened = new List<string>();
        var dialogs = new NativeDialogs(null, opened.Add);
        var ran = new List<string>();
        // The callback records how many pages were open when it ran: "rate:1" means the store page
        // came first, while "rate:0" would mean the callback did.
        dialogs.ShowRate("Rate", "Like it?", "Rate", "No", "Later", "https://store.example.com/app", () => ran.Add("rate:" + opened.Count), () => ran.Add("no"), () => ran.Add("later"));
        dialogs.Press(0);
        // The second dialog is dismissed instead of pressed, so it must run the later callback and
        // leave the list of opened pages at one entry.
        dialogs.ShowRate("Rate", "Like it?", "Rate", "No", "Later", "https://store.example.com/app", () => ran.Add("rate"), () => ran.Add("no"), () => ran.Add("later"));
        dialogs.Dismiss();
        Assert.Equal(new[] { "rate:1", "later" }, ran);
        Assert.Equal(new[] { "https://store.example.com/app" }, opened);
        Assert.Null(dialogs.Top);
    }

    [Fact]
    public void The_game_gives_the_rate_dialog_its_store_page_and_logs_a_dismissal()
    {
        using var rig = new PopupRig();
        Assert.StartsWith("https://", rig.Popups.storePage);
        Assert.Contains("id=", rig.Popups.storePage);
        // With null callbacks the dismissal shows only in the log, and it must not fail for want
        // of one.
        rig.Popups.ShowRate("Rate us", "Like it?", "Rate", "No", "Later", null, null, null);
        rig.Host.Step();
        Assert.Equal(3, rig.View.buttons.Count);
        rig.Host.Tap(new Vector2(0, 560));
        Assert.Contains("rate us dialog dismissed!", rig.Lines);
    }

    [Fact]
    public void The_spinner_shows_with_a_popup_and_goes_after_3_s()
    {
        using var rig = new PopupRig();
        // The popup is opened inside the action given to _Show, which is what brings the spinner
        // up with it.
        rig.Popups._Show(() => rig.Popups.ShowMessage("", "with spinner", "Ok", null, null));
        rig.Host.Step();
        Assert.True(rig.View.m_Spinner!.ActiveSelf);
        Assert.Equal("Title", rig.Dialogs.SpinnerTitle);
        // The two checks bracket the 3 s: after 2.9 s plus the first frame the spinner is still
        // there, and 0.2 s later it has gone.
        rig.Host.StepSeconds(2.9);
        Assert.True(rig.View.m_Spinner.ActiveSelf);
        rig.Host.StepSeconds(0.2);
        Assert.False(rig.View.m_Spinner.ActiveSelf);
    }

    [Fact]
    public void An_advert_that_is_not_ready_tells_the_player_in_a_message()
    {
        using var rig = new PopupRig();
        rig.Scene.Services.Get<AdNetworksManager>()!.ShowPopupAdsNotReady();
        rig.Host.Step();
        Assert.Equal(AdNetworksManager.MESSAGE_ADS_NOT_READY, rig.Shown?.Message);
        Assert.Equal("", rig.Shown!.Title);
        // Single fails on a second button as well as on none, so the message must offer just one.
        rig.Tap(rig.View.buttons.Single());
        Assert.Null(rig.Shown);
    }
}
