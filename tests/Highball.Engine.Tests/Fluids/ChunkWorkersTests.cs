using Highball.Engine.Fluids;

namespace Highball.Engine.Tests.Fluids;

public class ChunkWorkersTests
{
    public static TheoryData<int, int> Passes => new()
    {
        { 0, -1 },
        { 1, -1 },
        { 1000, -1 },
        { 1000, 2 },
        { 37, 1 },
    };

    // Chunks are handed out one at a time across threads racing for them: each must run exactly once, and the
    // caller's own job before it joins in.
    [Theory]
    [MemberData(nameof(Passes))]
    public void EveryChunkRunsOnce_AndTheFirstJobOnTheCaller(int chunks, int maxThreads)
    {
        var workers = ChunkWorkers.Shared;
        for (int round = 0; round < 20; round++)
        {
            var runs = new int[chunks];
            int firstThread = -1, firstRuns = 0;
            bool ran = false;
            var spin = new SpinWait();
            while (!ran)
            {
                ran = workers.TryRun(chunks, c => Interlocked.Increment(ref runs[c]), maxThreads, () =>
                {
                    firstThread = Environment.CurrentManagedThreadId;
                    firstRuns++;
                });
                // Another test's solver may hold the workers for a moment.
                if (!ran) spin.SpinOnce();
            }

            Assert.All(runs, r => Assert.Equal(1, r));
            Assert.Equal(1, firstRuns);
            Assert.Equal(Environment.CurrentManagedThreadId, firstThread);
        }
    }

    [Fact]
    public void ABodysException_ReachesTheCaller_AndTheNextPassRuns()
    {
        var workers = ChunkWorkers.Shared;
        bool threw = false;
        while (!threw)
        {
            try
            {
                if (!workers.TryRun(200, c => { if (c == 150) throw new InvalidOperationException("chunk 150"); }, -1)) Thread.Yield();
            }
            catch (InvalidOperationException ex)
            {
                Assert.Equal("chunk 150", ex.Message);
                threw = true;
            }
        }

        int done = 0;
        while (!workers.TryRun(200, _ => Interlocked.Increment(ref done), -1)) Thread.Yield();
        Assert.Equal(200, done);
    }

    [Fact]
    public void APassStartedInsideABody_IsRefused()
    {
        var workers = ChunkWorkers.Shared;
        bool? inner = null;
        int innerRuns = 0;
        while (!workers.TryRun(1, _ => inner = workers.TryRun(4, _ => innerRuns++, -1), -1)) Thread.Yield();
        Assert.False(inner);
        Assert.Equal(0, innerRuns);
    }
}
