namespace NitroLane.Tools;

/// <summary>A fault in a table source, located by file, row (the line number) and column.</summary>
public class TableSourceException : Exception
{
    public TableSourceException(string file, int row, int column, string columnName, string message)
        : base(Format(file, row, column, columnName, message))
    {
        File = file;
        Row = row;
        Column = column;
        ColumnName = columnName;
        Problem = message;
    }

    public string File { get; }
    public int Row { get; }
    public int Column { get; }
    public string ColumnName { get; }
    /// <summary>The fault itself, without its place.</summary>
    public string Problem { get; }

    static string Format(string file, int row, int column, string columnName, string message)
    {
        string where = column > 0
            ? $"{file}, row {row}, column {column}" + (string.IsNullOrEmpty(columnName) ? "" : $" ({columnName})")
            : $"{file}, row {row}";
        return $"{where}: {message}";
    }
}
