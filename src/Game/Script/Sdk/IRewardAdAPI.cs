/*
 * Adds a no-ad switch and a callback told whether a reward is due.
 */
namespace Vorlik;

public interface IRewardAdAPI : IAdAPI
{
    bool isNotUseAd { get; set; }
    Action<bool> onClose { set; }
    void AutoShow(Action<bool> onclose);
}
