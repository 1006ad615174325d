using System.Globalization;
using NitroLane.Engine;

namespace NitroLane;

/// <summary>Holds all eleven tables, read once from the read-only data folder, and answers the game-data questions.</summary>
public class LocalDataMgr : Singleton<LocalDataMgr>
{
    /// <summary>One drop candidate while a mission's drop is drawn.</summary>
    public struct DropProp
    {
        public int PropId;
        public float DownRate;
        public int DropCount;
    }

    readonly ItemModel m_ItemModel;
    readonly RoadModel m_RoadModel;
    readonly ProjectModel m_ProjectModel;
    readonly CarModel m_CarModel;
    readonly SpeedUpModel m_SpeedPropertyModel;
    readonly AccelerateUpModel m_AccelerateModel;
    readonly GoldPlusUpModel m_GoldPlusModel;
    readonly PropModel m_PropModel;
    readonly ExchangeModel m_ExchangeModel;
    readonly MissionModel m_MissionModel;
    readonly ZoneModel m_ZoneModel;

    // Without a world (pure data use) the draws come from a source of their own; in the game they come from
    // the world's seeded source, so a given seed drops the same props and lays the same roads.
    static readonly GameRandom s_NoWorldRandom = new(Environment.TickCount);

    static GameRandom Draws => World.CurrentOrNull?.Random ?? s_NoWorldRandom;

    public LocalDataMgr() : this(Application.streamingAssetsPath) { }

    /// <summary>Loads every table from the given folder; a missing or damaged file ends with a <see cref="GameDataException"/>.</summary>
    public LocalDataMgr(string dataFolder)
    {
        m_ItemModel = new ItemModel(dataFolder);
        m_RoadModel = new RoadModel(dataFolder);
        m_ProjectModel = new ProjectModel(dataFolder);
        m_CarModel = new CarModel(dataFolder);
        m_SpeedPropertyModel = new SpeedUpModel(dataFolder);
        m_AccelerateModel = new AccelerateUpModel(dataFolder);
        m_GoldPlusModel = new GoldPlusUpModel(dataFolder);
        m_PropModel = new PropModel(dataFolder);
        m_ExchangeModel = new ExchangeModel(dataFolder);
        m_MissionModel = new MissionModel(dataFolder);
        m_ZoneModel = new ZoneModel(dataFolder);
        TableChecks.Run(this);
    }

    internal ItemModel ItemModel => m_ItemModel;
    internal RoadModel RoadModel => m_RoadModel;
    internal ProjectModel ProjectModel => m_ProjectModel;
    internal PropModel PropModel => m_PropModel;
    internal ExchangeModel ExchangeModel => m_ExchangeModel;
    internal MissionModel MissionModel => m_MissionModel;
    internal ZoneModel ZoneModel => m_ZoneModel;

    RoadProjectIndex m_RoadProjects;

    /// <summary>The roads' project choices, read once (see <see cref="RoadProjectIndex"/>).</summary>
    public RoadProjectIndex RoadProjects => m_RoadProjects ??= new RoadProjectIndex(this);
    internal CarModel CarModel => m_CarModel;
    internal SpeedUpModel SpeedUpModel => m_SpeedPropertyModel;
    internal AccelerateUpModel AccelerateUpModel => m_AccelerateModel;
    internal GoldPlusUpModel GoldPlusUpModel => m_GoldPlusModel;

    static int ToInt(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
    static float ToFloat(string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    static T Require<T>(T record, string table, int id) where T : class =>
        record ?? throw new KeyNotFoundException($"{table} has no row with Id {id}");

    /// <summary>A float drawn uniformly from [0, 1], both ends included.</summary>
    static float RandomUnit() => Draws.Range(0f, 1f);

    static UserResourceEntity Save => UserPeresistData.Instance.GetUserResource();

    // Roads and their item layouts.

    public List<RoadEntity> GetRoads() => m_RoadModel.GetList();

    public RoadEntity GetRandomRoadData()
    {
        var roads = m_RoadModel.GetList();
        return roads[Draws.Range(0, roads.Count)];
    }

    public RoadEntity GetStraightRoadData(int id) => m_RoadModel.Get(id);

    public int GetProjectIdWithStraight(int id) => Require(m_ProjectModel.Get(id), "Project", id).Id;

    /// <summary>The first project of the road's group for this mission whose speed range holds the speed, or 0.</summary>
    public int GetProjectIdWithRoadIDAndSpeed(string proids, float speed, int curMission, int SpliteMission)
    {
        string[] groups = BaseOption.SpliteStr('|', proids);
        string group = curMission > SpliteMission ? groups[0] : groups[1];
        foreach (string piece in BaseOption.SpliteStr(',', group))
        {
            int id = ToInt(piece);
            var project = Require(m_ProjectModel.Get(id), "Project", id);
            string[] range = BaseOption.SpliteStr('-', project.SpeedRange);
            int low = ToInt(range[0]), high = ToInt(range[1]);
            if (low <= speed && speed <= high) return project.Id;
        }
        return 0;
    }

    public Dictionary<ItemEntity, int> GetRoadItemWithProjectId(int projectId)
    {
        var project = Require(m_ProjectModel.Get(projectId), "Project", projectId);
        var result = new Dictionary<ItemEntity, int>();
        foreach (var (itemId, count) in ProjectModel.GetItemTypeAndCount(project.ItemTypeRange))
            result.Add(Require(m_ItemModel.Get(itemId), "Item", itemId), count);
        return result;
    }

    public string[] GetZoneSettingsWithProjectId(int projectId)
    {
        var project = Require(m_ProjectModel.Get(projectId), "Project", projectId);
        var zone = Require(m_ZoneModel.Get(project.ZoneSettingID), "Zone", project.ZoneSettingID);
        return BaseOption.SpliteStr(',', zone.ZonesSetting);
    }

    // Cars.

    public List<CarEntity> GetCarDatas() => m_CarModel.GetList();

    /// <summary>Sorts the car list in place: cars of unlock type 1 first, by Id; the order of the others is not kept.</summary>
    public List<CarEntity> GetCarDatasSort()
    {
        var cars = m_CarModel.GetList();
        cars.Sort((x, y) =>
        {
            bool xFirst = x.UnLockType == 1, yFirst = y.UnLockType == 1;
            if (xFirst && yFirst) return x.Id.CompareTo(y.Id);
            if (xFirst) return -1;
            if (yFirst) return 1;
            return 0;
        });
        return cars;
    }

    public CarEntity GetCarWithId(int id) => m_CarModel.Get(id);

    public List<CarEntity> GetUnLockCarDatas(string idstr)
    {
        var ids = BaseOption.SpliteStr(',', idstr).Select(ToInt).ToHashSet();
        return m_CarModel.GetList().Where(c => ids.Contains(c.Id)).ToList();
    }

    /// <summary>Adds to the owned cars (in memory) every car whose non-zero need lies strictly below the performance.</summary>
    public void GetUnLockCarWithPerformance(int performance)
    {
        var save = Save;
        var owned = UserPeresistData.OwnedCarIds(save.CarIds);
        foreach (var car in m_CarModel.GetList())
        {
            if (car.NeedPerformance == 0 || car.NeedPerformance >= performance) continue;
            if (!owned.Add(car.Id)) continue;
            save.CarIds += "," + car.Id.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Upgrade ladders.

    public SpeedUpEntity GetSpeedPropertyWithLevel(int level) => m_SpeedPropertyModel.GetWithLevel(level);
    public AccelerateUpEntity GetAcceleratePropertyWithLevel(int level) => m_AccelerateModel.GetWithLevel(level);
    public GoldPlusUpEntity GetGoldPlusPropertyWithLevel(int level) => m_GoldPlusModel.GetWithLevel(level);

    // Props, exchanges, drops.

    public List<PropEntity> GetPropDatas()
    {
        var props = UserPeresistData.Instance.GetPropData();
        props.Sort((a, b) => a.Id.CompareTo(b.Id));
        return props;
    }

    /// <summary>
    /// Each exchange car the player does not own, with the props it costs: copies of the Prop records, each carrying
    /// the count this exchange requires (two exchanges may need the same prop in different numbers).
    /// </summary>
    public Dictionary<CarEntity, List<PropEntity>> GetExchangeDatas()
    {
        var owned = UserPeresistData.OwnedCarIds(Save.CarIds);
        var result = new Dictionary<CarEntity, List<PropEntity>>();
        foreach (var exchange in m_ExchangeModel.GetList())
        {
            var car = Require(m_CarModel.Get(exchange.ExChangeCarId), "Car", exchange.ExChangeCarId);
            if (owned.Contains(car.Id)) continue;
            var props = new List<PropEntity>();
            foreach (string entry in BaseOption.SpliteStr(',', exchange.ExChangeProp))
            {
                string[] pair = BaseOption.SpliteStr('|', entry);
                int propId = ToInt(pair[0]);
                var prop = Require(m_PropModel.Get(propId), "Prop", propId).Copy();
                prop.PropCount = ToInt(pair[1]);
                props.Add(prop);
            }
            result.Add(car, props);
        }
        return result;
    }

    /// <summary>Draws the prop a finished mission drops (the shared Prop record, carrying the count), or none.</summary>
    public PropEntity GetMissionProp(int missionID)
    {
        var mission = m_MissionModel.Get(missionID) ?? Require(m_MissionModel.Get(1), "Mission", 1);
        var drops = new List<DropProp>();
        var seen = new HashSet<int>();
        foreach (string entry in BaseOption.SpliteStr(',', mission.DropProp))
        {
            string[] f = BaseOption.SpliteStr('|', entry);
            var drop = new DropProp { PropId = ToInt(f[0]), DownRate = ToFloat(f[1]), DropCount = ToInt(f[2]) };
            if (!seen.Add(drop.PropId)) throw new ArgumentException($"mission {mission.Id} lists prop {drop.PropId} twice");
            drops.Add(drop);
        }
        foreach (var drop in drops)
        {
            float r = RandomUnit();
            if (r <= drop.DownRate)
            {
                var prop = Require(m_PropModel.Get(drop.PropId), "Prop", drop.PropId);
                prop.PropCount = drop.DropCount;
                Log.Info("掉落概率:" + r.ToString(CultureInfo.InvariantCulture));
                Log.Info("掉落物:" + prop.PropName);
                return prop;
            }
        }
        return null;
    }

    public bool CheckNewProp() => UserPeresistData.Instance.GetPropData().Any(p => p.IsNew > 0);

    public bool CheckPropIsNew(PropEntity prop) => !UserPeresistData.Instance.GetPropData().Any(p => p.Id == prop.Id);
}
