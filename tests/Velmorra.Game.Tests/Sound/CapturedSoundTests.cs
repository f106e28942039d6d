/*
 * Runs the house headless and asserts on numbers taken from the captured mix. Each test builds its
 * own CapturedLevel, which logs every voice's levels after each frame, then moves the player and
 * ghost into place and steps until a game condition holds or a timeout fails the test. The logged
 * blocks are then filtered by clip name, time or distance, so a time mark has to be read before
 * the frames it delimits. The clipping test also reads back the finished WAV.
 */
using System.Numerics;
using Velmorra.Engine.Audio;

namespace Velmorra.Game.Tests.Sound;

/// <summary>What the first house sounds like, checked on the captured mix rather than by ear.</summary>
public class CapturedSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Her_footsteps_coming_from_the_players_left_are_louder_on_the_left_and_grow_as_she_nears()
    {
        using var level = new CapturedLevel();
        level.UntilGhostIsOut();

        // He stands at the south end of the hall looking east; she comes down the hall from the north, on his left.
        level.PlacePlayer(6.5f, 0f, 1.5f, yaw: 90f);
        level.PlaceGhost(6.5f, 11.5f, yaw: 180f);
        // Taken after both are placed, so footsteps from before the move are left out.
        var since = level.Rig.Host.Time.UnscaledTimeAsDouble;
        level.RunUntil(() => level.Ghost.catchPlayerState != 0, 15, "her catch");

        // One footstep is one voice lasting several frames, so grouping by voice reduces it to its
        // peak on each side. GroupBy keeps the order of first appearance, which lets steps[0] and
        // steps[^1] stand for the earliest and latest step.
        var steps = level.Of("footstep_ghost", since)
            .GroupBy(b => b.Levels.VoiceId)
            .Select(g => (Left: g.Max(b => b.Levels.PeakLeft), Right: g.Max(b => b.Levels.PeakRight)))
            .ToList();
        Assert.True(steps.Count >= 4, $"only {steps.Count} footsteps were heard");
        Assert.All(steps, s => Assert.True(s.Left > 2f * s.Right, $"a step at L {s.Left:0.000} R {s.Right:0.000}"));
        Assert.True(steps[^1].Left > 2f * steps[0].Left, $"the steps did not grow: first {steps[0].Left:0.000}, last {steps[^1].Left:0.000}");
    }

    [Fact]
    public void Her_humming_is_heard_within_5_m_and_not_at_all_beyond_20_m()
    {
        using var level = new CapturedLevel();
        level.UntilGhostIsOut();
        var hum = level.Ghost.Transform.Find("Hum")!;
        var heard = new List<(float Distance, float Rms)>();
        void Listen(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                level.Step();
                // Note stamps blocks with this same clock value, so exact equality holds and a hum
                // block from an earlier frame is never taken for the current one.
                var block = level.Blocks.LastOrDefault(b => b.Levels.ClipName == "ghost_hum" && b.Time == level.Rig.Host.Time.UnscaledTimeAsDouble);
                heard.Add((Vector3.Distance(hum.Position, level.Ears), MathF.Max(block.Levels.RmsLeft, block.Levels.RmsRight)));
            }
        }

        // Held still 25 m or more north of the house, then back in the hall with her coming at him.
        level.Rig.Player.locked = true;
        level.PlacePlayer(8f, 3.3f, 38f, yaw: 180f);
        // These two frames go unrecorded, keeping the move itself out of the far readings, which
        // must be exactly zero.
        level.Step(2);
        Listen(100);
        level.Rig.Player.locked = false;
        level.PlacePlayer(6.5f, 0f, 1.5f, yaw: 90f);
        level.PlaceGhost(6.5f, 11.5f, yaw: 180f);
        level.Step(2);
        // The cap includes the 100 far frames, so the approach gets at most 700.
        while (level.Ghost.catchPlayerState == 0 && heard.Count < 800)
        {
            Listen(1);
        }

        var far = heard.Where(h => h.Distance > 20f).ToList();
        var near = heard.Where(h => h.Distance <= 5f).ToList();
        // Assert.All passes on an empty list, so these counts keep the checks below from passing
        // on nothing. Frames between 5 and 20 m belong to neither list.
        Assert.True(far.Count >= 50 && near.Count >= 10, $"{far.Count} far and {near.Count} near frames");
        Assert.All(far, h => Assert.Equal(0f, h.Rms));
        Assert.All(near, h => Assert.True(AudioLevels.ToDbfs(h.Rms) > -40, $"humming at {h.Distance:0.0} m: {AudioLevels.ToDbfs(h.Rms):0.0} dBFS"));
    }

    [Fact]
    public void Nothing_clips_in_a_night_with_a_catch()
    {
        using var level = new CapturedLevel();
        level.UntilGhostIsOut();
        level.PlacePlayer(6.5f, 0f, 4f, yaw: 0f);
        level.PlaceGhost(6.5f, 7f, yaw: 180f);
        level.RunUntil(() => level.Ghost.catchPlayerState != 0, 10, "her catch");
        level.RunUntil(() => level.Rig.Flow.lifeCount == 4 && !level.Rig.Player.locked, 20, "the respawn after the kill");
        level.Step(400);

        // Finish disposes the capture to close the file, so it follows the last Step.
        var wav = level.Finish();
        var capture = level.Capture;
        Assert.True(capture.Clips.ContainsKey("ghost_scream"), "the catch was not heard");
        Assert.True(wav.Length > 20f);
        var loudest = string.Join(", ", capture.Clips.OrderByDescending(c => c.Value.PeakLeft).Take(4).Select(c => $"{c.Key} {AudioLevels.ToDbfs(c.Value.PeakLeft):0.0}"));
        Assert.True(capture.PeakLeft < 1f && capture.PeakRight < 1f, $"{capture.Summary("night")} Loudest: {loudest}");
        output.WriteLine($"{capture.Summary("night")} Loudest: {loudest}");
        Assert.Equal(0, capture.ClippedSamples);
        // 32767/32768 is the highest positive 16-bit sample, so even one sample at full scale
        // fails.
        Assert.True(AudioLevels.Peak(wav.Samples) < 32767f / 32768f);
    }

    [Fact]
    public void The_music_ducks_under_the_opening_cutscene_and_comes_back_after_it()
    {
        using var level = new CapturedLevel();
        var cutscene = level.Rig.Flow.cutsceneOpening!;
        level.RunUntil(() => cutscene.ActiveSelf, 5, "the opening cutscene");
        var started = level.Rig.Host.Time.UnscaledTimeAsDouble;
        level.RunUntil(() => !cutscene.ActiveSelf, 30, "the end of the opening");
        var ended = level.Rig.Host.Time.UnscaledTimeAsDouble;
        level.Step(150);

        // Average throws on an empty window, so a span with no music blocks fails the test too.
        float Music(double from, double to) => level.Of("music_drone_loop").Where(b => b.Time > from && b.Time <= to).Average(b => b.Levels.RmsLeft);
        // Both windows open a second late to skip the fades.
        var under = Music(started + 1, ended);
        var after = Music(ended + 1, ended + 3);
        // Silence would also satisfy the ratio below, so it is ruled out first.
        Assert.True(under > 0f, "the music stopped under the cutscene");
        Assert.True(under < 0.5f * after, $"under the cutscene {AudioLevels.ToDbfs(under):0.0} dBFS, after it {AudioLevels.ToDbfs(after):0.0} dBFS");
    }
}
