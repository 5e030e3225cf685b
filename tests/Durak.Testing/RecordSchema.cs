using System.Text.Json;
using Json.Schema;
using Xunit;

namespace Durak.Testing;

/// <summary>docs/record.schema.json, against which every record a test makes is checked line by line.</summary>
public static class RecordSchema
{
    private static readonly Lazy<JsonSchema> Schema = new(() =>
        JsonSchema.FromText(File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "record.schema.json"))));

    private static readonly EvaluationOptions Options = new() { OutputFormat = OutputFormat.List };

    // Lines met before passed already: most of a record (draws, attacks, beats) repeats from game to game.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> Valid = new(StringComparer.Ordinal);

    /// <summary>Fails with the first line the schema refuses, and why.</summary>
    public static void AssertValid(string record)
    {
        var number = 0;
        foreach (var line in record.Split('\n'))
        {
            number++;
            if (line.Length == 0 || Valid.ContainsKey(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var result = Schema.Value.Evaluate(doc.RootElement, Options);
            if (result.IsValid)
            {
                Valid.TryAdd(line, 0);
                continue;
            }
            var why = (result.Details ?? []).Where(d => d.Errors != null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation} {e.Key}: {e.Value}"));
            Assert.Fail($"line {number} does not fit docs/record.schema.json: {line}\n{string.Join("\n", why.Take(8))}");
        }
    }
}
