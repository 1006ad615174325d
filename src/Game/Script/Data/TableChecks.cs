/*
 * Walks the loaded tables in one pass and stops at the first cell that fails, by throwing a
 * GameDataException. Run gives each table's rows to Each, which pairs every record with a Row
 * holding its file, line and Id. The checks split cells with the separators the queries use and
 * report through that Row. Bad and Fail always throw, so the steps after a failed test are not
 * reached and can index the split parts directly.
 */
using System.Globalization;

namespace NitroLane;

/// <summary>
/// Checks, once the tables are read, every compound cell the queries split later (road project groups, speed
/// ranges, item and prop pairs, mission drops) and every Id they lead to, so a damaged table stops start-up
/// with a message naming the file, row and column instead of stopping a run half-way.
/// </summary>
internal static class TableChecks
{
    /// <summary>
    /// The LocalDataMgr constructor passes itself in as its last step; called before the models are
    /// assigned, this would meet null fields.
    /// </summary>
    public static void Run(LocalDataMgr data)
    {
        var roads = data.RoadModel.GetList();
        if (roads.Count == 0) Fail("Road.data", "it has no roads");
        Each(roads, "Road.data", (r, at) =>
        {
            // The query takes the first group once the mission is past the split and the second
            // otherwise, so both must be there: "1,2|3" gives "1,2" and "3".
            string[] groups = r.ProjectIds.Split('|');
            if (groups.Length != 2) at.Bad("ProjectIds", r.ProjectIds, "two comma-separated project Id lists joined by \"|\"");
            foreach (string group in groups)
                foreach (string piece in group.Split(','))
                    at.Exists("ProjectIds", r.ProjectIds, "Project", at.Int("ProjectIds", r.ProjectIds, piece), data.ProjectModel.Get);
        });
        Each(data.ProjectModel.GetList(), "Project.data", (p, at) =>
        {
            // A minus sign counts as a separator too, so "-5-10" splits into three parts and is
            // refused.
            string[] range = p.SpeedRange.Split('-');
            if (range.Length != 2) at.Bad("SpeedRange", p.SpeedRange, "two integers joined by \"-\", low then high");
            int low = at.Int("SpeedRange", p.SpeedRange, range[0]), high = at.Int("SpeedRange", p.SpeedRange, range[1]);
            // Equal ends pass: both bounds are inclusive in the query, so "30-30" holds exactly
            // 30.
            if (low > high) at.Bad("SpeedRange", p.SpeedRange, "a range whose low end is not above its high end");
            var items = new HashSet<int>();
            foreach (var (id, _) in Pairs(at, "ItemTypeRange", p.ItemTypeRange, 2))
            {
                at.Exists("ItemTypeRange", p.ItemTypeRange, "Item", id, data.ItemModel.Get);
                // The road item query adds each item as a dictionary key, and Add throws on a
                // repeated key.
                if (!items.Add(id)) at.Bad("ItemTypeRange", p.ItemTypeRange, $"a list naming item {id} once");
            }
            at.Exists("ZoneSettingID", p.ZoneSettingID.ToString(CultureInfo.InvariantCulture), "Zone", p.ZoneSettingID, data.ZoneModel.Get);
        });
        // Declared outside the row check because it must span all rows; the item and prop sets
        // start afresh for each row.
        var exchanged = new HashSet<int>();
        Each(data.ExchangeModel.GetList(), "Exchange.data", (e, at) =>
        {
            string car = e.ExChangeCarId.ToString(CultureInfo.InvariantCulture);
            at.Exists("ExChangeCarId", car, "Car", e.ExChangeCarId, data.CarModel.Get);
            if (!exchanged.Add(e.ExChangeCarId)) at.Bad("ExChangeCarId", car, "a car no other exchange offers");
            foreach (var (id, _) in Pairs(at, "ExChangeProp", e.ExChangeProp, 2))
                at.Exists("ExChangeProp", e.ExChangeProp, "Prop", id, data.PropModel.Get);
        });
        if (data.MissionModel.Get(1) == null) Fail("Mission.data", "it has no mission 1, which stands in for missions without a row");
        Each(data.MissionModel.GetList(), "Mission.data", (m, at) =>
        {
            var props = new HashSet<int>();
            foreach (string entry in m.DropProp.Split(','))
            {
                string[] f = entry.Split('|');
                if (f.Length != 3) at.Bad("DropProp", m.DropProp, "\"propId|threshold|count\" entries joined by \",\"");
                int id = at.Int("DropProp", m.DropProp, f[0]);
                // Called only for its throw on a count that is not a whole number.
                at.Int("DropProp", m.DropProp, f[2]);
                // The negated range test also refuses NaN, for which both comparisons are false.
                if (!float.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float rate) || !(rate >= 0f && rate <= 1f))
                    at.Bad("DropProp", m.DropProp, "a drop whose threshold lies between 0 and 1");
                at.Exists("DropProp", m.DropProp, "Prop", id, data.PropModel.Get);
                if (!props.Add(id)) at.Bad("DropProp", m.DropProp, $"a list naming prop {id} once");
            }
        });
        Each(data.ZoneModel.GetList(), "Zone.data", (z, at) =>
        {
            if (z.ZonesSetting.Length == 0) at.Bad("ZonesSetting", z.ZonesSetting, "flags joined by \",\"");
        });
    }

    /// <summary>
    /// Builds the whole list before returning, so a bad later entry fails before the caller sees
    /// the first Id. "3|2,5|1" gives (3, 2) and (5, 1).
    /// </summary>
    static IEnumerable<(int id, int count)> Pairs(Row at, string column, string cell, int fields)
    {
        var list = new List<(int, int)>();
        foreach (string entry in cell.Split(','))
        {
            string[] f = entry.Split('|');
            if (f.Length != fields) at.Bad(column, cell, "\"id|count\" entries joined by \",\"");
            list.Add((at.Int(column, cell, f[0]), at.Int(column, cell, f[1])));
        }
        return list;
    }

    static void Each<T>(List<T> rows, string file, Action<T, Row> check) where T : AbstractEntity
    {
        // Index 0 is the fourth row of the table, after three header rows, hence i + 4; this holds
        // only while the list keeps file order.
        for (int i = 0; i < rows.Count; i++) check(rows[i], new Row(file, i + 4, rows[i].Id));
    }

    static void Fail(string file, string problem) => throw new GameDataException($"The table file {file} is damaged: {problem}.");

    /// <summary>One data row under check; its line in the table source is the row number.</summary>
    readonly struct Row
    {
        readonly string m_File;
        readonly int m_Line, m_Id;

        public Row(string file, int line, int id)
        {
            m_File = file;
            m_Line = line;
            m_Id = id;
        }

        /// <summary>
        /// The want text must complete the sentence "… is not …".
        /// </summary>
        public void Bad(string column, string cell, string want) =>
            Fail(m_File, $"row {m_Line} (Id {m_Id}), column \"{column}\": \"{cell}\" is not {want}");

        public int Int(string column, string cell, string piece)
        {
            // Same number style and culture as the queries' own parsing, so a piece accepted here
            // parses there; overflow is refused as well.
            if (!int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                Bad(column, cell, $"made of whole numbers (\"{piece}\" is not one)");
            return n;
        }

        public void Exists<TRecord>(string column, string cell, string table, int id, Func<int, TRecord> get) where TRecord : class
        {
            if (get(id) == null) Fail(m_File, $"row {m_Line} (Id {m_Id}), column \"{column}\": \"{cell}\" names {table} {id}, which has no row");
        }
    }
}
