using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Gameplay;
using Quillbrook.Authoring.Adverts;

namespace Quillbrook.UI;

/// The game playing itself through the player's own input: it presses Play on the home window,
/// shoots the preview where its chooser says, lets the continue offer run out and restarts from
/// the results window. The host calls `BeforeFrame` between frames, where a real pointer is read.
public sealed class AutoPlayer
{
    readonly Scene _scene;
    readonly IShotChooser _chooser;
    readonly PointerHand _hand;
    float _wait;
    AdvertPresenter? _adverts;

    /// Seconds between one action and the next, roughly a quick player's pace.
    public float ThinkSeconds { get; set; } = 0.35f;
    /// Games this player has started.
    public int Games { get; private set; }
    /// Shots it has fired.
    public int Shots { get; private set; }

    public AutoPlayer(Scene scene, IShotChooser? chooser = null)
    {
        _scene = scene;
        _chooser = chooser ?? new SimpleShotChooser();
        _hand = new PointerHand(scene.Input);
    }

    public void BeforeFrame()
    {
        if (_hand.Advance())
        {
            if (!_hand.Busy) _wait = ThinkSeconds;
            return;
        }
        var ui = GameUIManager.Instance;
        var play = GamePlayManager.Instance;
        // an advert card (an interstitial, a rewarded continue): a player waits for its end and
        // closes it; game time stands still meanwhile, even in the middle of a shot
        _adverts ??= _scene.FindObjectOfType<AdvertPresenter>(includeInactive: true);
        if (_adverts?.CurrentAd != null)
        {
            if (_adverts.IsWatched) _hand.Press(_adverts.m_Close?.SceneObject);
            return;
        }
        // a player looks at the settled board before aiming: the pause starts once it is still
        if (play.State is GamePlayManager.GameState.Check or GamePlayManager.GameState.Tween) { _wait = ThinkSeconds; return; }
        _wait -= _scene.Clock.UnscaledDeltaTime;
        if (_wait > 0) return;

        if (ui.m_Load is { UIState: true } || ui.m_Loading is { UIState: true }) return;
        if (ui.m_Home is { UIState: true, Tweener: false } home)
        {
            if (_hand.Press(home.SceneObject, "Play")) Games++;
        }
        else if (ui.m_GameOver is { UIState: true, Tweener: false } over)
        {
            if (_hand.Press(over.SceneObject, "Restart")) Games++;
        }
        else if (ui.m_Pop is { UIState: true, Tweener: false } pop) _hand.Press(pop.SceneObject, "Continue");
        else if (!ui.UIState() && play.State is GamePlayManager.GameState.StartWait or GamePlayManager.GameState.Handle
                 && play.m_Next != null)
        {
            var column = Math.Clamp(_chooser.ChooseColumn(play.Model, play.m_Next.Value), 0, BoardModel.ColumnCount - 1);
            _hand.Tap(new Vector2((column - 2) * 105f, -400f));
            Shots++;
        }
        // the continue offer runs out by itself; other windows wait for their own timers
        _hand.Advance();
    }
}
