using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.UI;
using Quillbrook.Ads;
using Quillbrook.Gameplay;
using Quillbrook.Tests.ui;
using Quillbrook.UI;

namespace Quillbrook.Tests.ads;

/// The message the player cannot close, put up over the real game on its home window and pressed
/// through the pointer.
public class UIHelperTests
{
    static Transform Child(Transform t, string name) => t.Children.First(c => c.SceneObject.Name == name);

    [Fact]
    public void A_message_covers_the_screen_takes_every_press_and_stays_until_its_helper_goes()
    {
        using var rig = new HudRig();
        var helper = new SceneObject("UIHelper").AddComponent<UIHelper>();
        var message = helper.ShowMessage("A new version is needed");
        rig.Host.Step();

        var veil = Child(message.Transform, "Veil");
        Assert.Equal(rig.Host.Scene.Screen.CanvasSize, veil.Size);
        Assert.Equal(new Color(0f, 0f, 0f, 0.75f), veil.SceneObject.GetComponent<Image>()!.Color);
        var box = Child(message.Transform, "Box");
        Assert.Equal((Vector3.Zero, new Vector2(500f, 300f)), (box.Position, box.Size));
        var text = Child(box, "Text").SceneObject.GetComponent<Text>()!;
        Assert.Equal(("A new version is needed", 40f, Color.Black), (text.Value, text.FontSize, text.Color));
        // drawn above the game's windows, the banner and the advert cards; only the VPN gate and
        // the system's dialogs go over it
        var order = message.GetComponent<Canvas>()!.SortOrder;
        var others = rig.Host.Scene.FindObjectsOfType<Canvas>(includeInactive: true)
            .Where(c => c.SceneObject != message && c.SortOrder < Services.VpnCheckerController.SortOrder);
        Assert.All(others, c => Assert.True(c.SortOrder < order, $"{c.SceneObject.Name} draws over the message"));

        // the home window's play button, the screen's corners and its middle: every press meets the message
        var play = rig.UI.m_Home!.m_Play!.Transform.Position;
        foreach (var at in new[] { new Vector2(play.X, play.Y), new Vector2(-340, 620), new Vector2(340, -620), Vector2.Zero })
        {
            rig.Host.Tap(at);
            Assert.Same(message, PointerEventSystem.For(rig.Host.Scene).HitObject?.Transform.Root.SceneObject);
        }
        rig.Host.PressKey(Key.Escape);
        rig.UI.CloseCurrentPanel(null, 0);
        rig.Host.StepSeconds(10);
        Assert.Equal(GamePlayManager.GameState.None, rig.Play.State);
        Assert.True(message.ActiveInHierarchy);

        // a second message changes the text of the one up
        Assert.Same(message, helper.ShowMessage("Still needed"));
        Assert.Equal("Still needed", text.Value);
        Assert.Single(rig.Host.Scene.FindObjectsOfType<Canvas>(includeInactive: true), c => c.SceneObject.Name == message.Name);

        helper.SceneObject.Destroy();
        rig.Host.Step(2);
        Assert.True(message.IsDestroyed);
        rig.UI.OpenHomePanel(null, 0);
        rig.Settle();
        rig.Press(rig.UI.m_Home.m_Play.SceneObject);
        Assert.True(rig.Host.StepUntil(() => rig.Play.State != GamePlayManager.GameState.None, 600), "the play button stayed dead");
    }
}
