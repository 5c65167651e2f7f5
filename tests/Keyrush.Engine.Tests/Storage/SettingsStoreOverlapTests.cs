/*
 * Forces two overlapping saves of one settings store and checks that the newer value is what ends
 * up on disk. A storage folder subclass parks the first writer just before its rename while the
 * test changes the value and starts a second save. The first goes on once the second has written
 * or is blocked, so the outcome does not hang on thread timing.
 */
using Keyrush.Engine.Storage;

namespace Keyrush.Engine.Tests.Storage;

public class SettingsStoreOverlapTests : IDisposable
{
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>Holds the first write at the rename until the second save has either written or is waiting.</summary>
    sealed class HeldFirstWrite : StorageFolder
    {
        public readonly ManualResetEventSlim FirstHeld = new();
        public volatile bool SecondWrote;
        public Thread? Second;
        int writes;

        public HeldFirstWrite(string root) : base(root) { }

        protected override void ReplaceFile(string tempPath, string targetPath)
        {
            if (Interlocked.Increment(ref writes) == 1)
            {
                FirstHeld.Set();
                // WaitSleepJoin means the second thread is blocked, for instance on a lock the
                // first still holds. The time limit keeps the test from hanging.
                SpinWait.SpinUntil(() => SecondWrote || Second is { ThreadState: ThreadState.WaitSleepJoin }, TimeSpan.FromSeconds(10));
            }
            else SecondWrote = true;
            base.ReplaceFile(tempPath, targetPath);
        }
    }

    [Fact]
    public void A_save_finishing_late_never_puts_older_values_over_a_newer_save()
    {
        var folder = new HeldFirstWrite(dir.Path);
        var store = new SettingsStore(folder);
        store.SetInt("player_coin", 100);
        bool firstOk = false, secondOk = false;
        var first = new Thread(() => firstOk = store.Save());
        first.Start();
        Assert.True(folder.FirstHeld.Wait(TimeSpan.FromSeconds(10)));

        store.SetInt("player_coin", 250);
        var second = new Thread(() => secondOk = store.Save());
        // Set before Start, so the held writer can watch the thread's state.
        folder.Second = second;
        second.Start();
        first.Join();
        second.Join();

        Assert.True(firstOk);
        Assert.True(secondOk);
        Assert.Equal(250, new SettingsStore(new StorageFolder(dir.Path)).GetInt("player_coin"));
        Assert.Equal(new[] { "settings.json" }, dir.Names());
    }
}
