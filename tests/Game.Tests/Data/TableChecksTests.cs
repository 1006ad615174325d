using NitroLane.Tools;

namespace NitroLane.Tests.Data;

/// <summary>
/// Compound cells and the Ids they name are checked when the tables load: one damaged cell in a copy of the
/// shipped tables stops the data holder with a message naming the file, the row and the column.
/// </summary>
public class TableChecksTests
{
    readonly string m_Folder = DataTestHelp.NewTempFolder("table-checks");

    public TableChecksTests()
    {
        foreach (string f in Directory.GetFiles(DataTestHelp.CommittedTablesFolder, "*.data"))
            File.Copy(f, Path.Combine(m_Folder, Path.GetFileName(f)));
    }

    /// <summary>Sets one cell of the first data row (row 4 of the source) of a table copy.</summary>
    void SetCell(string file, string column, string value)
    {
        string path = Path.Combine(m_Folder, file);
        var grid = TablePacking.Unpack(File.ReadAllBytes(path), file);
        int c = Array.IndexOf(grid[0], column);
        Assert.True(c >= 0, $"{file} has no column {column}");
        grid[3][c] = value;
        File.WriteAllBytes(path, TablePacking.Pack(grid));
    }

    [Fact]
    public void TheShippedTablesPass()
    {
        var data = new LocalDataMgr(m_Folder);
        Assert.NotEmpty(data.GetRoads());
    }

    [Theory]
    [InlineData("Mission.data", "DropProp", "x|y|z", "whole numbers")]
    [InlineData("Mission.data", "DropProp", "1|0.5", "propId|threshold|count")]
    [InlineData("Mission.data", "DropProp", "1|1.5|1", "between 0 and 1")]
    [InlineData("Mission.data", "DropProp", "1|0.5|1,1|1|1", "prop 1 once")]
    [InlineData("Mission.data", "DropProp", "999|1|1", "Prop 999")]
    [InlineData("Mission.data", "Id", "77", "no mission 1")]
    [InlineData("Road.data", "ProjectIds", "1,2", "joined by \"|\"")]
    [InlineData("Road.data", "ProjectIds", "1,|2", "whole numbers")]
    [InlineData("Road.data", "ProjectIds", "1|999", "Project 999")]
    [InlineData("Project.data", "SpeedRange", "60", "low then high")]
    [InlineData("Project.data", "SpeedRange", "90-60", "low end")]
    [InlineData("Project.data", "ItemTypeRange", "1", "id|count")]
    [InlineData("Project.data", "ItemTypeRange", "1|2,1|3", "item 1 once")]
    [InlineData("Project.data", "ItemTypeRange", "999|2", "Item 999")]
    [InlineData("Project.data", "ZoneSettingID", "999", "Zone 999")]
    [InlineData("Exchange.data", "ExChangeProp", "1|x", "whole numbers")]
    [InlineData("Exchange.data", "ExChangeProp", "999|1", "Prop 999")]
    [InlineData("Exchange.data", "ExChangeCarId", "999", "Car 999")]
    public void ABadCompoundCellOrADanglingIdStopsTheLoad(string file, string column, string value, string expected)
    {
        SetCell(file, column, value);
        var e = Assert.Throws<GameDataException>(() => new LocalDataMgr(m_Folder));
        Assert.StartsWith($"The table file {file} is damaged", e.Message);
        Assert.True(e.Message.Contains(expected), e.Message);
        if (column != "Id") Assert.Contains($"row 4 (Id ", e.Message);
        if (column != "Id") Assert.Contains($"column \"{column}\"", e.Message);
    }
}
