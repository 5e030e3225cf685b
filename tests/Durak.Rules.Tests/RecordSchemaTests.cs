/*
 * Holds RecordSchema.AssertValid to both sides of its job, one record line at a time: lines that
 * fit must pass without an exception, and lines that do not must raise xUnit's FailException.
 */
namespace Durak.Rules.Tests;

/// <summary>The schema outside tools read the record by: it takes what the game writes and refuses what it never would.</summary>
public sealed class RecordSchemaTests
{
    /// <summary>
    /// Left without its closing brace so that a case can add optional fields before closing it.
    /// Three cards for a deck of 24 still fit: the schema looks at the form of a line, not at
    /// whether the deal adds up.
    /// </summary>
    private const string Start = """{"e":"start","seed":3,"players":2,"deck":24,"transfer":true,"trump":"Spades","hands":[["9H"],["AS"]],"stock":["10C"]""";

    [Theory]
    [InlineData(Start + "}")]
    [InlineData(Start + ""","firstBoutLimit":5,"throwIn":"neighbours","showTrumpTransfer":true,"level":"expert","untilOneLeft":true,"sides":["easy","normal"]}""")]
    [InlineData("""{"e":"beat","seat":1,"card":"10H","on":"9H"}""")]
    [InlineData("""{"e":"end","result":"draw","seat":null}""")]
    [InlineData("""{"e":"discard","cards":[]}""")]
    public void A_line_the_game_writes_fits(string line) => RecordSchema.AssertValid(line);

    /// <summary>
    /// The second string only explains a failure of the test; it is not compared with the schema's
    /// message.
    /// </summary>
    [Theory]
    [InlineData(Start + ""","colour":"red"}""", "a field no version writes")]
    [InlineData(Start + ""","level":"normal"}""", "normal is the absent level")]
    [InlineData(Start + ""","throwIn":"all"}""", "all is the absent rule")]
    [InlineData("""{"e":"start","seed":3,"players":2}""", "the deal missing")]
    [InlineData("""{"e":"attack","seat":1,"card":"1H"}""", "no rank 1")]
    [InlineData("""{"e":"attack","seat":1,"card":"10h"}""", "a suit in lower case")]
    [InlineData("""{"e":"attack","seat":9,"card":"10H"}""", "no seat 9")]
    [InlineData("""{"e":"beat","seat":1,"card":"10H"}""", "a beat without its card beaten")]
    [InlineData("""{"e":"end","result":"won","seat":0}""", "no such result")]
    [InlineData("""{"e":"pass","seat":0}""", "no such event")]
    public void A_line_it_never_writes_is_refused(string line, string why)
    {
        // Gives null when the line is accepted, which fails the type check below, as does an
        // exception of another type.
        var refused = Record.Exception(() => RecordSchema.AssertValid(line));
        Assert.True(refused is Xunit.Sdk.FailException, $"taken, though {why}: {line}");
    }
}
