namespace NitroLane;

/// <summary>
/// Reads one packed table file: zlib stream → XOR-scrambled table stream → R, C, then R×C length-prefixed UTF-8 cells.
/// Row 0 holds the column names, rows 1 and 2 are ignored, rows 3.. are the data rows.
/// </summary>
public class GameDataTableParser : IDisposable
{
    const int FirstDataRow = 3;

    /// <summary>The most a table may inflate to: the shipped ones are a few kilobytes, a zlib bomb is not read.</summary>
    public const int MaxTableBytes = 4 << 20;

    int m_Row;
    int m_Column;
    string[] m_FieldName;
    Dictionary<string, int> m_FieldNameDic;
    string[][] m_GameData;
    int m_CurRowNo;

    /// <summary>The file name, for error messages.</summary>
    public string FileName { get; }

    public GameDataTableParser(string path)
    {
        m_CurRowNo = FirstDataRow;
        m_FieldNameDic = new Dictionary<string, int>();
        FileName = Path.GetFileName(path);

        byte[] packed = LocalDataHelper.GetBuffer(path);
        if (packed == null) throw new GameDataException($"The table file {FileName} is missing or cannot be read ({path}).");
        byte[] plain;
        try
        {
            plain = SecurityUtil.Xor(ZlibHelper.DeCompressBytes(packed, MaxTableBytes));
        }
        catch (InvalidDataException e)
        {
            throw new GameDataException($"The table file {FileName} is damaged: it is not a valid zlib stream ({e.Message}).");
        }
        Read(plain);
    }

    // Left to tiered compilation: the game reads its tables once, at start-up, where compiling this fully
    // optimised first cost more than the quick code spends on the cells.
    void Read(byte[] plain)
    {
        using var stream = new StreamTool(plain);
        m_Row = stream.ReadInt();
        m_Column = stream.ReadInt();
        if (stream.ReadPastEnd)
            throw new GameDataException($"The table file {FileName} is damaged: it ends before its row and column counts.");
        if (m_Row < FirstDataRow || m_Column < 1)
            throw new GameDataException($"The table file {FileName} is damaged: {m_Row} rows and {m_Column} columns (at least 3 header rows and 1 column are needed).");
        // Every cell takes at least its 2-byte length: reject counts the stream cannot hold before allocating.
        if ((long)m_Row * m_Column * 2 > plain.Length - 8)
            throw new GameDataException($"The table file {FileName} is damaged: {m_Row} rows of {m_Column} cells do not fit in {plain.Length} bytes.");

        m_GameData = new string[m_Row][];
        m_FieldName = new string[m_Column];
        for (int r = 0; r < m_Row; r++)
        {
            m_GameData[r] = new string[m_Column];
            for (int c = 0; c < m_Column; c++)
            {
                string cell = stream.ReadUTF8String();
                if (r == 0)
                {
                    m_FieldName[c] = cell;
                    m_FieldNameDic[cell] = c;
                }
                else if (r >= FirstDataRow)
                {
                    m_GameData[r][c] = cell;
                }
            }
            if (stream.ReadPastEnd)
                throw new GameDataException($"The table file {FileName} is damaged: it is cut short in row {r + 1} of {m_Row}.");
        }
        if (stream.Position != plain.Length)
            throw new GameDataException($"The table file {FileName} is damaged: {plain.Length - stream.Position} bytes follow its last cell.");
    }

    public int Row => m_Row;
    public int Column => m_Column;
    public string[] FieldName => m_FieldName;
    /// <summary>The cells by row, then column; rows 0 to 2 hold none.</summary>
    public string[][] GameData => m_GameData;

    /// <summary>The current row, counted from 1 at the header row (the line number in the table source).</summary>
    public int CurrentRowNumber => m_CurRowNo + 1;

    public bool Eof => m_CurRowNo == m_Row;

    public void Next()
    {
        if (Eof) return;
        m_CurRowNo++;
    }

    public string GetFieldValue(string fieldName)
    {
        if (m_CurRowNo <= 2 || m_CurRowNo >= m_Row) return null;
        if (fieldName == null || !m_FieldNameDic.TryGetValue(fieldName, out int column)) return null;
        return m_GameData[m_CurRowNo][column];
    }

    public void Dispose()
    {
        m_FieldNameDic?.Clear();
        m_FieldName = null;
        m_GameData = null;
    }
}
