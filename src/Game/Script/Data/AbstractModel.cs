/*
 * Reads a whole table into memory during construction and answers lookups from that list. The
 * constructor runs LoadData, which opens the file the subclass names and has MakeEntity turn each
 * row into a record. The Read helpers fetch cells for MakeEntity and throw a GameDataException
 * naming the file, row and column when a cell is unusable.
 */
using System.Globalization;
using NitroLane.Engine;

namespace NitroLane;

/// <summary>One table: loads its file once, in the constructor, into records in file order.</summary>
public abstract class AbstractModel<T> where T : AbstractEntity
{
    protected string m_DataPath;
    protected List<T> m_List;

    protected AbstractModel() : this(Application.streamingAssetsPath) { }

    protected AbstractModel(string dataFolder)
    {
        m_DataPath = dataFolder + "/";
        m_List = new List<T>();
        LoadData();
    }

    public abstract string FileName { get; }

    /// <summary>
    /// Builds a record from the parser's current row without advancing it, since LoadData calls
    /// Next itself. Like FileName, it runs before the subclass's constructor body, so it cannot
    /// rely on fields set there.
    /// </summary>
    public abstract T MakeEntity(GameDataTableParser parse);

    /// <summary>
    /// Appends without clearing, so a second call would duplicate the records.
    /// </summary>
    public void LoadData()
    {
        using var parser = new GameDataTableParser(m_DataPath + FileName);
        while (!parser.Eof)
        {
            m_List.Add(MakeEntity(parser));
            parser.Next();
        }
    }

    public List<T> GetList() => m_List;

    /// <summary>
    /// Scans in file order: the first of duplicate ids wins, and an unknown id gives null.
    /// </summary>
    public T Get(int id)
    {
        if (m_List == null) return null;
        foreach (var e in m_List)
            if (e.Id == id) return e;
        return null;
    }

    protected static string ReadText(GameDataTableParser parse, string column) =>
        parse.GetFieldValue(column) ?? throw new GameDataException(
            $"The table file {parse.FileName} is damaged: row {parse.CurrentRowNumber} has no column \"{column}\".");

    protected static int ReadInt(GameDataTableParser parse, string column)
    {
        string cell = ReadText(parse, column);
        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        throw new GameDataException(
            $"The table file {parse.FileName} is damaged: row {parse.CurrentRowNumber}, column \"{column}\": \"{cell}\" is not an integer.");
    }

    protected static float ReadFloat(GameDataTableParser parse, string column)
    {
        string cell = ReadText(parse, column);
        if (float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) return value;
        throw new GameDataException(
            $"The table file {parse.FileName} is damaged: row {parse.CurrentRowNumber}, column \"{column}\": \"{cell}\" is not a number.");
    }
}
