/*
 * Adds a close callback that can be read back as well as set.
 */
namespace Vorlik;

public interface IInterstitialAdAPI : IAdAPI
{
    Action<bool> onClose { get; set; }
}
