namespace NitroLane;

/// <summary>The three objects the start scene builds and that outlive scene changes until a run ends.</summary>
public class SceneDontDesObjCheck : Singleton<SceneDontDesObjCheck>
{
    public GameObject PlayerCar;
    public GameObject GameStartEnv;
    public GameObject CameraObj;

    public void EnableDontSaveObj(bool enable)
    {
        if (PlayerCar != null) PlayerCar.SetActive(enable);
        if (GameStartEnv != null) GameStartEnv.SetActive(enable);
        if (CameraObj != null) CameraObj.SetActive(enable);
    }

    public void Clear()
    {
        if (PlayerCar != null) EngineObject.Destroy(PlayerCar);
        PlayerCar = null;
        if (GameStartEnv != null) EngineObject.Destroy(GameStartEnv);
        GameStartEnv = null;
        if (CameraObj != null) EngineObject.Destroy(CameraObj);
        CameraObj = null;
    }
}
