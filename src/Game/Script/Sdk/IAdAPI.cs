/*
 * Lets callers check for and show an ad of either kind.
 */
namespace Vorlik;

public interface IAdAPI : IAPI
{
    bool isReady();
    void Show();
}
