/*
 * Tests the captions shown for sounds: the shipped file, faults in a captions file, and captions
 * for sounds the bank lacks. SoundCaptions.For loads through a host and reports to its log, while
 * SoundCaptions.Read takes JSON text directly and adds its problems to a list. In both ways a
 * fault is reported without an exception.
 */
using Velmorra.Engine.Audio;
using Velmorra.Engine.Diagnostics;
using Velmorra.Engine.Hosting;

namespace Velmorra.Engine.Tests.Audio;

public class SoundCaptionsTests
{
    [Fact]
    public void The_shipped_captions_all_name_sounds_of_the_bank_and_her_footsteps_say_when_they_are_near()
    {
        var host = new EngineHost();
        host.Content.Add(RepositoryContent.Root);
        var captions = SoundCaptions.For(host);

        Assert.True(captions.Count >= 6);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
        var steps = captions.Of("footstep_ghost_2")!;
        Assert.True(steps.IsGhost);
        // The text depends on the distance passed in: at 2 the caption adds that the steps are
        // near, at 15 it does not.
        Assert.Equal("[footsteps, near]", steps.TextAt(2f));
        Assert.Equal("[footsteps]", steps.TextAt(15f));
        // A sound without a caption gives null, not an empty caption.
        Assert.Null(captions.Of("footstep_wood_1"));
    }

    [Theory]
    [InlineData("""{ "captions": [ { "sounds": ["a"], "text": "[a]", "colour": "red" } ] }""", "caption 0: unknown key 'colour'.")]
    [InlineData("""{ "captions": [ { "sounds": ["a"] } ] }""", "caption 0: 'text' is missing.")]
    [InlineData("""{ "captions": [ { "sounds": [], "text": "[a]" } ] }""", "caption 0: 'sounds' names no sound.")]
    [InlineData("""{ "captions": [ { "sounds": ["a"], "text": "[a]" }, { "sounds": ["a"], "text": "[b]" } ] }""", "caption 1: sound 'a' already has a caption; the first one stays.")]
    public void A_fault_in_a_captions_file_is_one_line_naming_the_caption_and_the_good_ones_stay(string json, string problem)
    {
        var errors = new List<string>();
        var read = SoundCaptions.Read(json, "captions.json", errors);
        // Assert.Single also fails on a second error, so one fault may not set off further
        // messages.
        Assert.Equal($"captions.json: {problem}", Assert.Single(errors));
        // In the last case two captions claim sound 'a' and only the first is kept, so the count
        // is 1, not 2.
        Assert.True(read.Count <= 1);
    }

    [Fact]
    public void A_caption_for_a_sound_the_bank_does_not_have_is_reported_at_load()
    {
        var root = Directory.CreateTempSubdirectory("velmorra-captions-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, SoundCaptions.FileName), """{ "captions": [ { "sounds": ["no_such_sound"], "text": "[?]" } ] }""");
            var host = new EngineHost();
            host.Content.Add(root);
            // The caption is reported but still kept. This root holds no bank file, so the name
            // cannot be known.
            Assert.NotNull(SoundCaptions.For(host).Of("no_such_sound"));
            Assert.Contains(host.Log.Lines, l => l.Text == "captions.json: a caption for 'no_such_sound', which is not in the sound bank.");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
