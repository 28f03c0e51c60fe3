using SkyPatrol.Game.Sheets;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Sdk.Sheets;

namespace SkyPatrol.Game.Tests.Sheets;

/// <summary>Builds sheets straight from cell records (as a cell feed lists them) and reads back their warnings.</summary>
internal sealed class SheetFixture
{
    public GameLog Log { get; } = new();

    public Sheet Build(params (int Row, int Col, string Value)[] cells) => Build("PlayStore", cells);

    public Sheet Build(string title, params (int Row, int Col, string Value)[] cells) =>
        new(title, [.. cells.Select(c => new CellRecord((uint)c.Row, (uint)c.Col, c.Value, FeedXml.A1(c.Row, c.Col)))], Log);

    public List<string> Warnings => [.. Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];
}
