using System.Text.RegularExpressions;
using Velmorra.Engine.Animation;
using Velmorra.Engine.Audio;
using Velmorra.Engine.Hosting;
using Velmorra.Game.Meta;
using Velmorra.Game.Tests.Meta;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>
/// A key written twice in one object of a shipped content file (a pasted line) is refused with the
/// file and the line of the second one, instead of the last one quietly winning.
/// </summary>
public sealed partial class RepeatedKeyTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("velmorra-repeated-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string> Files => new() { LevelCatalogue.FileName, "clips/doors.json", "animators/figures.json", "soundbank.json" };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_key_given_twice_in_one_object_is_refused_with_the_file_and_its_line(string file)
    {
        var (key, line) = WriteWithRepeatedKey(file);
        var expected = $"{file}:{line}: has the key '{key}' twice in one object";
        var path = Path.Combine(_root, file);

        if (file == LevelCatalogue.FileName)
        {
            var ex = Assert.Throws<CatalogueException>(() => LevelCatalogue.Load(path));
            Assert.Equal($"{path}:{line}: has the key '{key}' twice in one object", Assert.Single(ex.Problems));
            return;
        }

        var host = new EngineHost();
        host.Content.Add(_root);
        var library = AnimationSystem.For(host).Library;
        var sounds = AudioSystem.For(host).Sounds;
        if (file.StartsWith("clips/", StringComparison.Ordinal))
        {
            Assert.Null(library.FindClip("DoorOpenA"));
        }
        else if (file.StartsWith("animators/", StringComparison.Ordinal))
        {
            Assert.Empty(library.ControllerNames);
        }
        else
        {
            Assert.Empty(sounds.Names);
        }

        Assert.Equal(expected, Assert.Single(host.Log.Lines).Text);
    }

    /// <summary>Copies the shipped file into the root with its first plain "key": value line written twice.</summary>
    private (string Key, int Line) WriteWithRepeatedKey(string file)
    {
        var lines = File.ReadAllLines(TestContent.File(file)).ToList();
        var at = lines.FindIndex(l => PlainMember().IsMatch(l));
        Assert.True(at >= 0, $"{file} has no plain member line to repeat");
        lines.Insert(at + 1, lines[at]);
        var target = Path.Combine(_root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllLines(target, lines);
        return (PlainMember().Match(lines[at]).Groups[1].Value, at + 2);
    }

    [GeneratedRegex("^\\s*\"([A-Za-z]+)\"\\s*:\\s*[^{\\[]+,\\s*$")]
    private static partial Regex PlainMember();
}
