/*
 * Checks what the player hears, sees and feels: merge sounds, the vibration line, sparks, the
 * board shake, the fireworks and hearts, and the swinging hint marker. A test builds its own
 * BoardRig, triggers an effect through a manager singleton or a real shot, steps the rig's clock
 * by hand, then reads the recorded sounds, log lines or scene objects. The rig has to exist before
 * a manager's Instance is used, and an effect changes with stepped frames, not real time.
 * Durations are therefore pinned by stepping to just before and just after the expected moment.
 */
using System.Numerics;
using Quillbrook.Engine;
using Quillbrook.Engine.Particles;
using Quillbrook.Authoring.Art;
using Quillbrook.Data;
using Quillbrook.UI;

namespace Quillbrook.Tests.Board;

public class FeedbackTests
{
    /// <summary>
    /// Sound and vibration are separate settings, but the expected buzz is true in just one of the
    /// four rows: vibration without sound stays quiet too. The shot 4 lands under a 4, so one
    /// landing and one merge happen, and at most one shake line may appear.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_merge_sounds_and_buzzes_only_as_the_settings_allow(bool sound, bool vibration, bool buzz)
    {
        using var rig = new BoardRig();
        rig.Data.m_Audio = sound;
        rig.Data.m_PhoneShake = vibration;
        rig.Start("||4||");
        rig.Shoot(2, 4);
        var audio = AudioManager.Instance;
        if (sound)
        {
            Assert.Contains(rig.Sound.Played, p => p.Clip == audio.m_Hit);
            Assert.Contains(rig.Sound.Played, p => p.Clip == audio.m_Combine[0]);
        }
        else
        {
            Assert.Empty(rig.Sound.Played);
        }
        // the desktop has nothing to buzz: the line is a diagnostic for the log file, not a warning
        Assert.Equal(buzz ? 1 : 0, rig.Logs.Count(l => l.line == "shake" && l.level == LogLevel.Info));
        // The count above looks at Info lines alone, so this catches the same line logged at
        // another level.
        Assert.DoesNotContain(rig.Logs, l => l.level != LogLevel.Info && l.line == "shake");
    }

    [Fact]
    public void Merge_clips_rise_with_the_chain_step_and_stay_on_the_last_one_past_the_end()
    {
        using var rig = new BoardRig();
        var audio = AudioManager.Instance;
        // The expected list below indexes clips 0 and 1, so the test needs at least two of them.
        Assert.True(audio.m_Combine.Count >= 2);
        // The steps cover both sides of the end: the last valid index, the first one past it, and
        // one far beyond. All three must give the last clip, so a chain longer than the clip list
        // neither throws nor wraps round to the first.
        foreach (var step in new[] { 0, 1, audio.m_Combine.Count - 1, audio.m_Combine.Count, 50 })
            audio.PlayCombineAudio(step);
        var played = rig.Sound.Played.Select(p => p.Clip).ToList();
        var last = audio.m_Combine[^1];
        Assert.Equal(new[] { audio.m_Combine[0], audio.m_Combine[1], last, last, last }, played);
    }

    [Fact]
    public void A_chain_plays_one_merge_clip_per_pass_step_in_order()
    {
        using var rig = new BoardRig();
        // The 4 joins the 4 above it into 8, and that 8 joins the next 8 into 16: two passes, so
        // steps 0 and 1.
        rig.Start("||8,4||");
        rig.Shoot(2, 4);
        // Landing sounds are recorded in the same list, so it is narrowed to the merge clips
        // before the order is compared.
        var combines = rig.Sound.Played.Where(p => AudioManager.Instance.m_Combine.Contains(p.Clip)).Select(p => p.Clip).ToList();
        Assert.Equal(new[] { AudioManager.Instance.m_Combine[0], AudioManager.Instance.m_Combine[1] }, combines);
    }

    [Theory]
    [InlineData(SkinType.DAY, 2048, "#e46515")]
    [InlineData(SkinType.NIGHT, 2, "#56a034")]
    [InlineData(SkinType.DAY, 8192, "#ffba00")]
    // a skin without a table sparks in the colour of the brick that merged, never plain white
    [InlineData(SkinType.Crop, 2048, null)]
    [InlineData(SkinType.Crop, 2, null)]
    public void Merge_sparks_take_the_colour_of_the_value_in_the_skin(SkinType skin, int value, string? hex)
    {
        using var rig = new BoardRig();
        rig.Start();
        rig.Data.m_UseSkinType = skin;
        var effects = EffectManager.Instance;
        effects.PlayEffect(new Vector3(10, -57, 0), value);
        // PlayEffect only starts the burst; a frame has to run before the particle count is read.
        rig.Host.Step();
        var spawned = effects.m_EffectRoot!.Children.Single(c => c.SceneObject.ActiveSelf);
        var emitter = spawned.SceneObject.GetComponentInChildren<ParticleEmitter>()!;
        // Brick colours are indexed by power of two, starting at 2: value 2 gives Log2 1 and index
        // 0, 2048 gives Log2 11 and index 10.
        var brick = SkinStyle.Of(skin).Bricks[System.Numerics.BitOperations.Log2((uint)value) - 1];
        Assert.Equal(hex != null ? Color.FromHex(hex) : brick, emitter.StartColor);
        Assert.Equal(new Vector3(10, -57, 0), spawned.LocalPosition);
        Assert.True(emitter.ParticleCount > 0);
        // 2.1 seconds outlasts the burst, after which its object must be inactive again.
        rig.Host.StepSeconds(2.1);
        Assert.DoesNotContain(effects.m_EffectRoot.Children, c => c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second burst differs from the first in both colour and position, so anything left over
    /// from the first use would show. The unchanged child count proves that no extra copy was made.
    /// </summary>
    [Fact]
    public void A_finished_burst_is_reused_with_the_new_colour_and_place()
    {
        using var rig = new BoardRig();
        rig.Start();
        rig.Data.m_UseSkinType = SkinType.DAY;
        var effects = EffectManager.Instance;
        // the copies are made before the first merge, and none shows until one is played
        Assert.Equal(EffectManager.ReadyCopies, effects.m_EffectRoot!.ChildCount);
        Assert.DoesNotContain(effects.m_EffectRoot.Children, c => c.SceneObject.ActiveSelf);
        effects.PlayEffect(new Vector3(10, -57, 0), 2);
        // Kept as a reference, so the second burst can be shown to use the very same object rather
        // than another idle copy.
        var first = effects.m_EffectRoot.Children.Single(c => c.SceneObject.ActiveSelf);
        rig.Host.StepSeconds(2.1);
        effects.PlayEffect(new Vector3(-200, -160, 0), 2048);
        rig.Host.Step();
        Assert.Equal(EffectManager.ReadyCopies, effects.m_EffectRoot.ChildCount);
        var spawned = effects.m_EffectRoot.Children.Single(c => c.SceneObject.ActiveSelf);
        Assert.Same(first, spawned);
        var emitter = spawned.SceneObject.GetComponentInChildren<ParticleEmitter>()!;
        Assert.True(spawned.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(-200, -160, 0), spawned.LocalPosition);
        Assert.Equal(Color.FromHex("#e46515"), emitter.StartColor);
        Assert.True(emitter.ParticleCount > 0);
    }

    /// <summary>
    /// The board's values run from 2 to 8192. Zero and -1, the spent brick's value, lie below that
    /// range, and 16384 is one doubling above it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(16384)]
    public void No_sparks_for_values_off_the_board(int value)
    {
        using var rig = new BoardRig();
        EffectManager.Instance.PlayEffect(Vector3.Zero, value);
        rig.Host.Step();
        Assert.DoesNotContain(EffectManager.Instance.m_EffectRoot!.Children, c => c.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shake_moves_the_board_and_puts_it_back()
    {
        using var rig = new BoardRig();
        var shake = ShakeManager.Instance;
        var home = shake.Transform.LocalPosition;
        shake.DoShake();
        rig.Host.Step(3);
        Assert.NotEqual(home, shake.Transform.LocalPosition);
        // The second shake starts while the first has the board displaced. If it took that
        // displaced position as its resting place, the board would end up off home and the last
        // assertion would fail.
        shake.DoShake();
        rig.Host.StepSeconds(shake.m_ShakeTime + 0.1);
        Assert.Equal(home, shake.Transform.LocalPosition);
    }

    [Fact]
    public void Fireworks_and_hearts_show_and_then_hand_over()
    {
        using var rig = new BoardRig();
        var effects = EffectManager.Instance;
        var fireworksDone = false;
        var heartsDone = false;
        effects.PlayFireworksDisplay(() => fireworksDone = true);
        effects.PlayHeartDisplay(() => heartsDone = true);
        rig.Host.Step();
        Assert.True(effects.m_FireEffect!.ActiveSelf);
        Assert.True(effects.m_Heart!.ActiveSelf);
        // One frame plus 2.9 seconds is still short of the end, and the further 0.2 seconds passes
        // it, which places the hand-over at about three seconds.
        rig.Host.StepSeconds(2.9);
        Assert.False(fireworksDone);
        rig.Host.StepSeconds(0.2);
        Assert.True(fireworksDone);
        Assert.True(heartsDone);
        Assert.False(effects.m_FireEffect.ActiveSelf);
        Assert.False(effects.m_Heart.ActiveSelf);
    }

    [Fact]
    public void The_hint_marker_waits_five_seconds_swings_twice_and_settles()
    {
        using var rig = new BoardRig();
        var marker = new SceneObject("Marker").AddComponent<RedHit>();
        marker.Play();
        rig.Host.StepSeconds(4.9);
        Assert.Equal(0f, marker.Transform.LocalRotation);

        // 4.9 seconds have passed without movement, so the swing has to begin within the next 20
        // frames.
        Assert.True(rig.Host.StepUntil(() => marker.m_PlayState, 20));
        var angles = new List<float>();
        // StepUntil doubles as a sampler here: its condition records the angle each time it is
        // evaluated and ends the loop when the marker stops playing.
        rig.Host.StepUntil(() =>
        {
            angles.Add(marker.Transform.LocalRotation);
            return !marker.m_PlayState;
        }, 400);
        Assert.False(marker.m_PlayState);
        // The swing is sampled once a frame and may overshoot its 30 degree turning point a
        // little, hence the three degrees of slack.
        Assert.InRange(angles.Max(), 30f, 33f);
        Assert.InRange(angles.Min(), -33f, -30f);
        Assert.InRange(MathF.Abs(marker.Transform.LocalRotation), 0f, 3f);
        // twice to each side
        var peaks = 0;
        // A peak is a sample at least 30 degrees from rest and no smaller than either neighbour.
        // Taking the absolute value counts both sides together, so two swings to each side make
        // four.
        for (var i = 1; i < angles.Count - 1; i++)
            if (MathF.Abs(angles[i]) >= 30f && MathF.Abs(angles[i]) >= MathF.Abs(angles[i - 1]) && MathF.Abs(angles[i]) >= MathF.Abs(angles[i + 1])) peaks++;
        Assert.Equal(4, peaks);

        marker.Stop();
        Assert.Equal(0f, marker.Transform.LocalRotation);
        // Six seconds is longer than the opening five-second wait, so a marker that Stop had left
        // counting would be swinging again by now.
        rig.Host.StepSeconds(6);
        Assert.Equal(0f, marker.Transform.LocalRotation);
    }
}
