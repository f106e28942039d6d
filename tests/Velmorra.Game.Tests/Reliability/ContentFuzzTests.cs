/*
 * Feeds damaged JSON to the level loader and to the catalogue parser. Mutate derives one piece of
 * damage from a seeded Random, and Guarded runs the case on a worker task with a time limit. The
 * level test writes the bytes into a temporary content root and starts a short headless run
 * through AutomationRunner, while the catalogue test parses the text in memory. Failure messages
 * carry the seed and the mutation, so a case can be repeated from its seed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Velmorra.Automation;
using Velmorra.CommandLine;
using Velmorra.Game.Meta;

namespace Velmorra.Game.Tests.Reliability;

/// <summary>
/// Seeded mutations of a shipped level and of the catalogue: each either loads or is refused with
/// one message naming the file and line; never an unhandled exception, never a hang. The case
/// count is kept to CI's budget; VELMORRA_FUZZ_CASES raises it for a long run (see docs/reliability.md).
/// </summary>
public sealed partial class ContentFuzzTests : IDisposable
{
    private const string Level = "Act1Standard";
    private readonly string _root = Directory.CreateTempSubdirectory("velmorra-fuzz-").FullName;

    public ContentFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        // The content root lists a single scene, whose file does not exist yet; the level test
        // writes it anew for each seed, under the same name.
        File.WriteAllText(Path.Combine(_root, "scenes", "scenes.json"), "{\"scenes\": {\"" + Level + "\": \"" + Level + ".scene.json\"}}");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static int Cases(int ci) => LongRun.Cases("VELMORRA_FUZZ_CASES", ci);

    [Fact]
    public void Mutations_of_a_shipped_level_load_or_are_refused_with_file_and_line()
    {
        // Read once from the shipped content. The mutated copies go to the temporary root, so the
        // shipped file stays untouched and damage does not pile up from seed to seed.
        var original = File.ReadAllText(Path.Combine(Meta.TestContent.Directory, "scenes", Level + ".scene.json"));
        var path = Path.Combine(_root, "scenes", Level + ".scene.json");
        var outcomes = new Dictionary<string, int>();
        for (var seed = 0; seed < Cases(300); seed++)
        {
            var random = new Random(seed);
            var (mutation, bytes) = Mutate(original, random);
            File.WriteAllBytes(path, bytes);

            // A refusal comes back as report.Error and is checked below. An exception that escapes
            // the runner surfaces through Guarded and fails the test.
            var report = Guarded($"seed {seed} ({mutation})", () => AutomationRunner.Run(new LaunchOptions
            {
                Headless = true,
                Scene = Level,
                Frames = 2,
                ContentRoots = [_root],
                DataDirectory = Path.Combine(_root, "data"),
            }));

            var outcome = report.Error == null ? "loads" : "refused";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
            if (report.Error != null)
            {
                // The slice is evaluated after StartsWith has succeeded, so it stays in range. For
                // an error made of the path and ":12: bad value", the part left for the pattern is
                // ":12: bad value".
                Assert.True(report.Error.StartsWith(path + ":", StringComparison.Ordinal) && LineNumber().IsMatch(report.Error[path.Length..]),
                    $"seed {seed} ({mutation}): the refusal does not name the file and line: {report.Error}");
                Assert.False(report.Error.Contains('\n', StringComparison.Ordinal), $"seed {seed} ({mutation}): more than one line: {report.Error}");
            }
        }

        // Both kinds must occur, or the mutations are not reaching the loader's checks.
        Assert.True(outcomes.Count == 2, string.Join(", ", outcomes));
    }

    [Fact]
    public void Mutations_of_the_catalogue_load_or_are_refused_naming_the_file()
    {
        var original = File.ReadAllText(Meta.TestContent.File(LevelCatalogue.FileName));
        for (var seed = 0; seed < Cases(600); seed++)
        {
            // The offset gives this test other random sequences than the level test, which seeds
            // from 0 upwards.
            var random = new Random(100_000 + seed);
            var (mutation, bytes) = Mutate(original, random);
            // Decoding turns invalid UTF-8 into replacement characters, so the parser gets a valid
            // string even when a byte was damaged. The level test differs here: its loader reads
            // the raw bytes.
            var text = Encoding.UTF8.GetString(bytes);
            Guarded($"seed {seed} ({mutation})", () =>
            {
                try
                {
                    LevelCatalogue.Parse(text, "catalogue.json");
                }
                catch (CatalogueException ex)
                {
                    // One exception can carry several problems, and each must start with the name
                    // passed to Parse. Other exception types are not caught here and fail the
                    // case.
                    Assert.All(ex.Problems, p => Assert.StartsWith("catalogue.json: ", p));
                }

                // Guarded needs a result type; the value itself is not used.
                return 0;
            });
        }
    }

    /// <summary>Runs one case with a guard against a hang; any exception but a refusal fails the case.</summary>
    private static T Guarded<T>(string what, Func<T> run)
    {
        var task = Task.Run(run);
        // Wait rethrows an exception from the case wrapped in an AggregateException, which fails
        // the test. It returns false when the minute runs out first.
        if (!task.Wait(TimeSpan.FromSeconds(60)))
        {
            Assert.Fail($"{what}: still loading after a minute (a hang)");
        }

        return task.Result;
    }

    /// <summary>One of a few kinds of damage: to the bytes, or to one value of the JSON tree.</summary>
    private static (string What, byte[] Bytes) Mutate(string original, Random random)
    {
        var bytes = Encoding.UTF8.GetBytes(original);
        // Of the six equally likely draws, one truncates, one sets a byte and the remaining four
        // edit the tree, so most cases are still well-formed JSON and get past the parser to the
        // checks on values.
        switch (random.Next(6))
        {
            case 0:
                // The cut lies between 0 and length - 1, so at least the last byte goes; 0 gives
                // an empty file.
                var cut = random.Next(bytes.Length);
                return ($"truncated at {cut}", bytes[..cut]);
            case 1:
                var at = random.Next(bytes.Length);
                // The new byte may equal the old one, in which case the content is unchanged and
                // simply loads.
                bytes[at] = (byte)random.Next(256);
                return ($"byte {at} set", bytes);
            default:
                var root = JsonNode.Parse(original, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
                var nodes = new List<JsonNode>();
                Collect(root, nodes);
                var target = nodes[random.Next(nodes.Count)];
                var (replacement, label) = Replacement(random);
                // Taken before the replacement, because a replaced node loses its parent and its
                // path would shrink to the root.
                var where = target.GetPath();
                // Collect leaves out the root, so the target has a parent, which is either an
                // object or an array.
                if (target.Parent is JsonObject obj)
                {
                    obj[target.GetPropertyName()] = replacement;
                }
                else if (target.Parent is JsonArray array)
                {
                    array[target.GetElementIndex()] = replacement;
                }

                // ToJsonString writes without indentation, so these mutations put the whole
                // document on one line, without the comments of the source.
                return ($"{where} = {label}", Encoding.UTF8.GetBytes(root.ToJsonString()));
        }
    }

    /// <summary>
    /// Gathers the nodes depth first, containers as well as single values, so a draw can replace a
    /// whole subtree. The root is skipped because it has no parent to replace it in. JSON nulls
    /// appear as C# null and are not collected, so they are not chosen as targets.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        if (node.Parent != null)
        {
            into.Add(node);
        }

        var children = node switch
        {
            JsonObject o => o.Select(kv => kv.Value),
            JsonArray a => a.AsEnumerable(),
            _ => [],
        };
        foreach (var child in children)
        {
            if (child != null)
            {
                Collect(child, into);
            }
        }
    }

    /// <summary>
    /// The replacement ignores the type of the value it displaces, so a number can land where an
    /// object was. 2^31 is one more than an int can hold, and 0.5 suits no integer field. Nodes are
    /// created anew on each call because a JsonNode can belong to one parent only.
    /// </summary>
    private static (JsonNode? Value, string Label) Replacement(Random random) => random.Next(12) switch
    {
        0 => (null, "null"),
        1 => (JsonValue.Create(1e30), "1e30"),
        2 => (JsonValue.Create(-1), "-1"),
        3 => (JsonValue.Create(0), "0"),
        4 => (JsonValue.Create(2147483648L), "2^31"),
        5 => (JsonValue.Create(""), "\"\""),
        6 => (JsonValue.Create("@nobody"), "\"@nobody\""),
        7 => (new JsonArray(), "[]"),
        8 => (new JsonObject(), "{}"),
        9 => (JsonValue.Create(true), "true"),
        10 => (JsonValue.Create(new string('x', 10_000)), "a long text"),
        _ => (JsonValue.Create(0.5), "0.5"),
    };

    /// <summary>
    /// Matches the text right after the path: a colon, at least one digit, a colon and a space. An
    /// error with an empty line number, such as ":: ", does not pass.
    /// </summary>
    [GeneratedRegex(@"^:[0-9]+: ")]
    private static partial Regex LineNumber();
}
