/*
 * Tests the sound library from bank file to samples, using both the shipped bank and small faulty
 * banks written to a temporary folder. HostWith gives each test its own host on one content root,
 * and the sounds are then reached through that host's AudioSystem. Faults in a bank are expected
 * as lines in the host's log and as null from Get, not as exceptions, so the tests read both.
 */
using System.Diagnostics;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a faulty bank written here is
    /// not seen by another test.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("velmorra-sounds-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private static EngineHost HostWith(string contentRoot)
    {
        var host = new EngineHost();
        // The root is added before the host is handed out, so the bank can be found whenever the
        // library first looks for it.
        host.Content.Add(contentRoot);
        return host;
    }

    [Fact]
    public void Every_sound_of_the_shipped_bank_written_to_wav_is_audible_and_as_long_as_the_bank_says()
    {
        var host = HostWith(RepositoryContent.Root);
        var sounds = AudioSystem.For(host).Sounds;
        Assert.True(sounds.GenerateAll() >= 40);
        // Even an informational line fails this check, so generating the whole bank has to be
        // silent in the log.
        Assert.Empty(host.Log.Lines);

        foreach (var name in sounds.Names)
        {
            var definition = sounds.GetDefinition(name)!;
            var path = Path.Combine(_temp, name + ".wav");
            WavFile.Write(path, sounds.Get(name)!);
            var back = WavFile.Read(path);

            Assert.Equal(1, back.Channels);
            // Length in seconds times the file's rate, rounded, gives the frames: 0.2 s at 22050
            // Hz is 4410.
            Assert.Equal((int)MathF.Round(definition.Length * back.SampleRate), back.Frames);
            var samples = back.Samples;
            // The squares are added in double, since a long run of small values would lose
            // precision in a float sum.
            double sum = 0;
            var peak = 0f;
            foreach (var s in samples)
            {
                sum += s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
            }

            // RMS is taken over the whole sound, so a long quiet tail lowers it; the floor of
            // 0.005 only rules out near silence.
            var rms = Math.Sqrt(sum / samples.Length);
            Assert.True(rms > 0.005, $"{name} is silent (rms {rms:0.0000}).");
            Assert.True(peak <= 1f, $"{name} clips.");
        }
    }

    [Fact]
    public void The_same_definition_gives_the_same_samples_and_another_seed_does_not()
    {
        var host = HostWith(RepositoryContent.Root);
        var definition = AudioSystem.For(host).Sounds.GetDefinition("creak_floor_1")!;
        var a = SoundSynthesizer.Generate(definition, 22050);
        var b = SoundSynthesizer.Generate(definition, 22050);
        // The copy differs in its seed alone, so a difference in samples can come from nothing
        // else. The comparison is exact, with no tolerance.
        var c = SoundSynthesizer.Generate(definition with { Seed = definition.Seed + 1 }, 22050);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    [Fact]
    public void A_loop_sound_joins_its_end_to_its_start_without_a_jump()
    {
        var host = HostWith(RepositoryContent.Root);
        var drone = AudioSystem.For(host).Sounds.Get("danger_heartbeat")!;
        var s = drone.Samples;

        // The step across the seam is no larger than the biggest step inside the sound.
        var largest = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest, $"seam {MathF.Abs(s[0] - s[^1])} vs {largest}");
    }

    [Fact]
    public void A_broken_sound_is_reported_with_its_name_and_the_others_still_load()
    {
        // Of three sounds, one is valid, one has an unknown layer key and one an unknown filter
        // type. Each fault must stay with its own sound.
        File.WriteAllText(Path.Combine(_temp, SoundLibrary.FileName), """
            { "sounds": [
                { "name": "good", "length": 0.2, "layers": [ { "type": "noise" } ] },
                { "name": "typo", "length": 0.2, "layers": [ { "type": "noise", "colour": "pink" } ] },
                { "name": "bad_filter", "length": 0.2, "layers": [ { "type": "tone", "filters": [ { "type": "notch", "cutoff": 100 } ] } ] }
            ] }
            """);
        var host = HostWith(_temp);
        var sounds = AudioSystem.For(host).Sounds;

        Assert.NotNull(sounds.Get("good"));
        Assert.Null(sounds.Get("typo"));
        // Asking twice is deliberate: the missing name may be logged only once, which the
        // Assert.Single below checks.
        Assert.Null(sounds.Get("typo"));
        Assert.Contains(host.Log.Lines, l => l.Text == "soundbank.json: sound 'typo' layers[0]: unknown key 'colour'.");
        Assert.Contains(host.Log.Lines, l => l.Text.StartsWith("soundbank.json: sound 'bad_filter' layers[0] filters[0]: 'type' is \"notch\"", StringComparison.Ordinal));
        Assert.Single(host.Log.Lines, l => l.Text == "No sound named 'typo' in the sound bank.");
    }

    [Fact]
    public void A_damaged_bank_file_is_reported_once_and_plays_nothing()
    {
        // The JSON breaks off in the middle of a value, so no sound in it can be used.
        File.WriteAllText(Path.Combine(_temp, SoundLibrary.FileName), "{ \"sounds\": [ { \"name\": ");
        var host = HostWith(_temp);
        Assert.Null(AudioSystem.For(host).Sounds.Get("anything"));
        Assert.Single(host.Log.Lines, l => l.Text.Contains("cannot be read"));
    }
}
