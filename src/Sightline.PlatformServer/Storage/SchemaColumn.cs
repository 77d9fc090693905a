namespace Sightline.PlatformServer.Storage;

/// <summary>A column added to a table after the table was first created: its table, name and definition.</summary>
public sealed record SchemaColumn(string Table, string Name, string Definition);
