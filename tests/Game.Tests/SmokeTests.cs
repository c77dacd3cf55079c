/*
 * Checks the progress holder's lifetime, ending with HasInstance because reading instance would
 * create another.
 */
namespace Tenpin.Tests;

public class SmokeTests
{
    [Fact]
    public void ProgressHolderIsCreatedOnFirstUseAndDroppedByDestroy()
    {
        var a = SaveLoadManager.instance;
        Assert.Same(a, SaveLoadManager.instance);
        a.Destroy();
        Assert.False(SaveLoadManager.HasInstance);
    }
}
