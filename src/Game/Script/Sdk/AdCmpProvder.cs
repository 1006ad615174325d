namespace Vorlik;

/// <summary>Registers the two ad components of its object.</summary>
public class AdCmpProvder : ScriptComponent
{
    protected override void Awake()
    {
        var reward = GetComponent<MedeRewardAd>();
        var inter = GetComponent<MedeInterstitialAd>();
        if (reward != null) APIProvider.Provide<IRewardAdAPI>(reward);
        if (inter != null) APIProvider.Provide<IInterstitialAdAPI>(inter);
    }
}
