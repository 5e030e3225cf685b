using System.Globalization;

namespace Durak.Bench;

/// <summary>
/// The benchmark's one table: per goal its figure, the peer it is held against, their ratio, the ratio the
/// goal allows and whether it holds. Rows without a peer (information) and skipped rows show why.
/// </summary>
public sealed class ResultTable
{
    private sealed record Row(string Goal, string Figure, string Peer, string Ratio, string Target, string Verdict);

    private readonly List<Row> _rows = [];

    /// <summary>A goal met while figure / peer stays at most <paramref name="most"/>.</summary>
    public void Lower(string goal, double figure, string unit, string peer, double peerValue, double most) =>
        Add(goal, figure, unit, peer, peerValue, $"<= {most:0.00}", figure / peerValue <= most);

    /// <summary>A goal met while figure / peer stays at least <paramref name="least"/>.</summary>
    public void Higher(string goal, double figure, string unit, string peer, double peerValue, double least) =>
        Add(goal, figure, unit, peer, peerValue, $">= {least:0.00}", figure / peerValue >= least);

    /// <summary>A figure shown beside a peer with their ratio, for information: no goal holds it.</summary>
    public void Compare(string what, double figure, string unit, string peer, double peerValue)
    {
        var measured = double.IsFinite(figure) && double.IsFinite(peerValue) && peerValue > 0;
        _rows.Add(new Row(what, Format(figure, unit), $"{peer}: {Format(peerValue, unit)}",
            measured ? (figure / peerValue).ToString("0.00", CultureInfo.InvariantCulture) : "-", "", "info"));
    }

    /// <summary>A goal met while the figure stays at most <paramref name="most"/>; the peer is shown beside it.</summary>
    public void AtMost(string goal, double figure, string unit, double most, string peer, double peerValue)
    {
        var measured = double.IsFinite(figure) && double.IsFinite(peerValue) && peerValue > 0;
        _rows.Add(new Row(goal, Format(figure, unit), $"{peer}: {Format(peerValue, unit)}",
            measured ? (figure / peerValue).ToString("0.00", CultureInfo.InvariantCulture) : "-", $"figure <= {Format(most, unit)}",
            !double.IsFinite(figure) ? "not measured" : figure <= most ? "met" : "MISSED"));
    }

    public void Info(string what, double figure, string unit) =>
        _rows.Add(new Row(what, Format(figure, unit), "", "", "", "info"));

    public void Skipped(string goal, string why) => _rows.Add(new Row(goal, "", "", "", "", $"skipped: {why}"));

    private void Add(string goal, double figure, string unit, string peer, double peerValue, string target, bool met)
    {
        var measured = double.IsFinite(figure) && double.IsFinite(peerValue) && peerValue > 0;
        _rows.Add(new Row(goal, Format(figure, unit), $"{peer}: {Format(peerValue, unit)}",
            measured ? (figure / peerValue).ToString("0.00", CultureInfo.InvariantCulture) : "-", target,
            !measured ? "not measured" : met ? "met" : "MISSED"));
    }

    private static string Format(double value, string unit) =>
        !double.IsFinite(value) ? "-"
        : value >= 100 ? $"{value.ToString("0", CultureInfo.InvariantCulture)} {unit}"
        : value >= 10 ? $"{value.ToString("0.0", CultureInfo.InvariantCulture)} {unit}"
        : $"{value.ToString("0.00", CultureInfo.InvariantCulture)} {unit}";

    public void Print(TextWriter output)
    {
        string[] heads = ["goal", "figure", "peer", "ratio", "goal ratio", "result"];
        var cells = _rows.Select(r => (string[])[r.Goal, r.Figure, r.Peer, r.Ratio, r.Target, r.Verdict]).ToList();
        var widths = heads.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        void Line(string[] c) => output.WriteLine(string.Join("  ", c.Select((x, i) => x.PadRight(widths[i]))).TrimEnd());
        Line(heads);
        Line(widths.Select(w => new string('-', w)).ToArray());
        foreach (var c in cells) Line(c);
    }
}
