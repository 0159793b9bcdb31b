/*
 * Drives the sound and vibration buttons that come out of the gear on the home window. AtHome
 * starts a game, waits for home and sets the two options; a press on the gear then starts a timed
 * turn, so the tests step 0.5 s before they read the finished positions, scale or angle. Each
 * option has an on button and an off button, and the unfolded group shows the one that matches the
 * current value.
 */
using System.Numerics;

namespace Quillbrook.Tests.flow;

/// The fold-out settings group of the home window, pressed where the player sees it.
public sealed class SettingsTests
{
    /// <summary>
    /// Both options are set before the gear is pressed, so the unfolding has to pick the matching
    /// buttons. The caller owns the rig and disposes it.
    /// </summary>
    static FlowRig AtHome(bool sound, bool shake)
    {
        var rig = new FlowRig();
        rig.PastLoading();
        rig.Data.m_Audio = sound;
        rig.Data.m_PhoneShake = shake;
        return rig;
    }

    static Vector3 Local(Quillbrook.Engine.SceneObject o) => o.Transform.LocalPosition;

    [Theory]
    [InlineData(true, false, "SoundOn", "ShakeOff")]
    [InlineData(false, true, "SoundOff", "ShakeOn")]
    [InlineData(true, true, "SoundOn", "ShakeOn")]
    [InlineData(false, false, "SoundOff", "ShakeOff")]
    public void Unfolding_puts_the_sound_button_110_and_the_vibration_button_220_above_the_gear(bool sound, bool shake, string first, string second)
    {
        using var rig = AtHome(sound, shake);
        var s = rig.UI.m_Home!.m_SettingBtns!;
        // The offsets are measured from the gear. Both sides are local positions compared exactly,
        // so the movement must end right on its target.
        var gear = Local(s.m_Setting!);
        rig.Press(rig.UI.m_Home, "Gear");
        rig.Host.StepSeconds(0.5);
        Assert.True(s.OpenSetting);
        var shown = new[] { s.m_Audio!, s.m_NOAudio!, s.m_Shake!, s.m_NOShake! }.Where(o => o.ActiveSelf).Select(o => o.Name).ToList();
        // Both lists are sorted by name so that field order does not matter: with sound on and
        // vibration off they hold ShakeOff, SoundOn.
        Assert.Equal(new[] { first, second }.OrderBy(x => x), shown.OrderBy(x => x));
        var byName = new[] { s.m_Audio!, s.m_NOAudio!, s.m_Shake!, s.m_NOShake! }.ToDictionary(o => o.Name);
        Assert.Equal(gear + new Vector3(0, 110, 0), Local(byName[first]));
        Assert.Equal(gear + new Vector3(0, 220, 0), Local(byName[second]));
        Assert.Equal(Vector3.One, byName[first].Transform.LocalScale);
        Assert.Equal(45f, s.m_Setting!.Transform.LocalRotation, 3);
    }

    [Fact]
    public void The_gear_is_ignored_during_its_rotation_and_folds_the_group_afterwards()
    {
        using var rig = AtHome(true, false);
        var s = rig.UI.m_Home!.m_SettingBtns!;
        var gear = Local(s.m_Setting!);
        rig.Press(rig.UI.m_Home, "Gear");
        // two frames later, well inside the 0.2 s turn
        rig.Press(rig.UI.m_Home, "Gear");
        rig.Host.StepSeconds(0.5);
        Assert.True(s.OpenSetting);
        Assert.Equal(gear + new Vector3(0, 110, 0), Local(s.m_Audio!));

        rig.Press(rig.UI.m_Home, "Gear");
        rig.Host.StepSeconds(0.5);
        Assert.False(s.OpenSetting);
        Assert.Equal(0f, s.m_Setting!.Transform.LocalRotation, 3);
        Assert.Equal(gear, Local(s.m_Audio!));
        Assert.Equal(Vector3.Zero, s.m_Audio!.Transform.LocalScale);
    }

    [Fact]
    public void Switching_sound_off_while_unfolded_shows_the_off_button_in_the_same_place()
    {
        using var rig = AtHome(true, true);
        var s = rig.UI.m_Home!.m_SettingBtns!;
        rig.Press(rig.UI.m_Home, "Gear");
        rig.Host.StepSeconds(0.5);
        // The world position is kept before the switch, since the off button, hidden while the
        // group unfolded, has to turn up there and be fully opaque.
        var at = s.m_Audio!.Transform.Position;
        rig.Press(rig.UI.m_Home, "SoundOn");
        Assert.False(rig.Data.m_Audio);
        Assert.False(s.m_Audio.ActiveSelf);
        Assert.True(s.m_NOAudio!.ActiveSelf);
        Assert.Equal(at, s.m_NOAudio.Transform.Position);
        Assert.Equal(1f, s.m_NOAudio.GetComponent<Quillbrook.Engine.UI.Image>()!.Alpha);

        rig.Press(rig.UI.m_Home, "SoundOff");
        Assert.True(rig.Data.m_Audio);
        Assert.True(s.m_Audio.ActiveSelf);
    }

    [Fact]
    public void Closing_home_while_unfolded_folds_the_group()
    {
        using var rig = AtHome(true, true);
        var s = rig.UI.m_Home!.m_SettingBtns!;
        rig.Press(rig.UI.m_Home, "Gear");
        rig.Host.StepSeconds(0.5);
        rig.Play();
        Assert.False(s.OpenSetting);
        Assert.Equal(0f, s.m_Setting!.Transform.LocalRotation, 3);
    }
}
