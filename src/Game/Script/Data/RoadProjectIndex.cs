using System.Globalization;

namespace NitroLane;

/// <summary>
/// The road table's project choices read once per process: a road's project groups with their speed ranges,
/// and each project's items and zone settings. The tables never change once loaded, so a road placed while
/// driving picks its project, items and zones without splitting a text or building a map. Item maps are
/// shared by every piece of a project and must not be changed by them.
/// </summary>
public sealed class RoadProjectIndex
{
    readonly LocalDataMgr m_Data;
    readonly Dictionary<(string ids, bool late), (int id, int low, int high)[]> m_Groups = new();
    readonly Dictionary<int, Dictionary<ItemEntity, int>> m_Items = new();
    readonly Dictionary<int, string[]> m_Zones = new();

    internal RoadProjectIndex(LocalDataMgr data) => m_Data = data;

    /// <summary>
    /// As <see cref="LocalDataMgr.GetProjectIdWithRoadIDAndSpeed"/>: the first project of the road's group for
    /// the mission whose speed range holds the speed, or 0. A group that cannot be read whole is read the
    /// table's way each time, so a damaged entry fails where it always did.
    /// </summary>
    public int ProjectFor(string projectIds, float speed, int curMission, int spliteMission)
    {
        bool late = curMission > spliteMission;
        if (projectIds == null || !TryGroup(projectIds, late, out var group))
            return m_Data.GetProjectIdWithRoadIDAndSpeed(projectIds, speed, curMission, spliteMission);
        foreach (var (id, low, high) in group)
            if (low <= speed && speed <= high) return id;
        return 0;
    }

    public Dictionary<ItemEntity, int> ItemsOf(int project)
    {
        if (!m_Items.TryGetValue(project, out var items)) m_Items[project] = items = m_Data.GetRoadItemWithProjectId(project);
        return items;
    }

    public string[] ZonesOf(int project)
    {
        if (!m_Zones.TryGetValue(project, out var zones)) m_Zones[project] = zones = m_Data.GetZoneSettingsWithProjectId(project);
        return zones;
    }

    bool TryGroup(string projectIds, bool late, out (int id, int low, int high)[] group)
    {
        if (m_Groups.TryGetValue((projectIds, late), out group)) return group != null;
        try
        {
            string[] groups = BaseOption.SpliteStr('|', projectIds);
            var pieces = BaseOption.SpliteStr(',', late ? groups[0] : groups[1]);
            group = new (int, int, int)[pieces.Length];
            for (int i = 0; i < pieces.Length; i++)
            {
                int id = ToInt(pieces[i]);
                var project = m_Data.ProjectModel.Get(id);
                if (project == null) throw new KeyNotFoundException();
                string[] range = BaseOption.SpliteStr('-', project.SpeedRange);
                group[i] = (project.Id, ToInt(range[0]), ToInt(range[1]));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or KeyNotFoundException or ArgumentNullException)
        {
            group = null;
        }
        m_Groups[(projectIds, late)] = group;
        return group != null;
    }

    static int ToInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
