using System.Collections;

namespace SkyPatrol.Game.Sheets;

/// <summary>
/// A run of consecutive rows opened by a row with a key: as a <see cref="Row"/> it is its head
/// row (so its parsers read the head row), and as a sequence it yields the head row first, then
/// the rows that followed it. The list is the category's own copy.
/// </summary>
public class Category : Row, IEnumerable<Row>
{
    public readonly List<Row> rows;

    /// <param name="rows">Non-empty; the first one is the head row.</param>
    public Category(List<Row> rows)
        : base(Head(rows))
    {
        this.rows = [.. rows];
    }

    public IEnumerator<Row> GetEnumerator() => rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static Row Head(List<Row> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return rows.Count > 0 ? rows[0] : throw new ArgumentOutOfRangeException(nameof(rows), "A category needs at least its head row.");
    }
}
