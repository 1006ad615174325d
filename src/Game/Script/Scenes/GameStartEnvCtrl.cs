/*
 * Keeps one showroom and one player car in the shared SceneDontDesObjCheck holder, so a later
 * start scene reuses them instead of loading them again. GetMemberReference runs SpawnEnvObj,
 * which also looks up the spawn point; SpawnCar reads that point, so it has to run afterwards.
 * Each SpawnCar call replaces the body on the kept car and passes the upgrade values of the
 * player's record to its PlayerBehaviour.
 */
namespace NitroLane;

/// <summary>The showroom and the player's car, built once and kept across scenes until a run ends.</summary>
public class GameStartEnvCtrl : AbstractCtrlBase
{
    private Transform m_SpawnCarPos;
    private GameObject m_InitEnvObj;

    public Transform SpawnCarPos => m_SpawnCarPos;

    public override void GetMemberReference() => SpawnEnvObj();

    public override void OnInit() { }

    public override void DestroySelf() { }

    public void SpawnEnvObj()
    {
        var check = SceneDontDesObjCheck.Instance;
        if (check.GameStartEnv == null)
        {
            var env = ResourcesMgr.Instance.Load(GameTags.GameStartEnv, true, true);
            if (env != null) DontDestroyOnLoad(env);
            check.GameStartEnv = env;
        }
        m_InitEnvObj = check.GameStartEnv;
        var spawn = BaseOption.FindChild(m_InitEnvObj, "PlayerSpawnPos");
        // Stays null when the showroom or its "PlayerSpawnPos" child is absent; a new car then
        // keeps the position it was loaded with.
        m_SpawnCarPos = spawn != null ? spawn.transform : null;
        if (m_InitEnvObj != null) DontDestroyOnLoad(m_InitEnvObj);
    }

    /// <summary>Puts the body of <paramref name="carData"/> on the kept car (made on first use) with the current upgrade values.</summary>
    public GameObject SpawnCar(CarEntity carData)
    {
        var check = SceneDontDesObjCheck.Instance;
        if (check.PlayerCar == null)
        {
            var made = ResourcesMgr.Instance.Load(GameTags.PlayerCar, false, true);
            // Placed only when the car is first made; a reused car stays where it stands.
            if (made != null && m_SpawnCarPos != null) made.transform.position = m_SpawnCarPos.position;
            check.PlayerCar = made;
        }
        var car = check.PlayerCar;
        if (car == null) return null;

        // The body sits under "Mesh"; a body of several parts goes whole, not just its first renderer.
        var mesh = BaseOption.FindChild(car, "Mesh");
        if (mesh != null && mesh.transform.childCount > 0)
        {
            // Counting down keeps the remaining indexes valid even if a destroyed child leaves the
            // list at once.
            for (int i = mesh.transform.childCount - 1; i >= 0; i--) Destroy(mesh.transform.GetChild(i).gameObject);
        }
        else
        {
            // With no filled "Mesh" holder, the first renderer found, inactive ones included, is
            // taken as the old body.
            var oldBody = car.GetComponentInChildren<MeshRenderer>(true);
            if (oldBody != null) Destroy(oldBody.gameObject);
        }

        GameObject body = null;
        // With null car data or a failed load, body stays null: the car is still returned, and
        // SetMeshObj receives null.
        if (carData != null) body = ResourcesMgr.Instance.Load(GameTags.CarModelPath + carData.MeshName, true, true);
        if (body != null)
        {
            body.transform.SetParent(mesh != null ? mesh.transform : car.transform, false);
            body.transform.localPosition = Vector3.Zero;
            body.AddComponent<ColliderSensor>();
        }
        DontDestroyOnLoad(car);

        var behaviour = car.GetComponent<PlayerBehaviour>();
        if (behaviour != null)
        {
            var record = UserPeresistData.Instance.GetUserResource();
            var data = LocalDataMgr.Instance;
            behaviour.SetMeshObj(body);
            behaviour.SetPlayerPropertyData(data.GetSpeedPropertyWithLevel(record.SpeedLevel),
                data.GetAcceleratePropertyWithLevel(record.AccelerateLevel), data.GetGoldPlusPropertyWithLevel(record.CoinUpLevel));
            behaviour.LaunchNomalGas(false);
            behaviour.LaunchSpecialGas(false);
        }
        return car;
    }
}
