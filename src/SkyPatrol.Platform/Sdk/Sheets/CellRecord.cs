namespace SkyPatrol.Platform.Sdk.Sheets;

/// <summary>
/// One listed cell of a worksheet: its 1-based row and column, the shown value (the cell element's
/// text, possibly empty) and the entry's title (the cell's A1 name, such as "C3").
/// </summary>
public readonly record struct CellRecord(uint Row, uint Column, string Value, string Title);
