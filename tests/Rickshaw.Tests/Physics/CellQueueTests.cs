using Rickshaw.Platform.Navigation;

namespace Rickshaw.Tests.Physics;

public class CellQueueTests
{
    /// <summary>Paths depend on which of several equally good cells leaves the open list first, so
    /// the walk grid's queue must hand out ties in the very order the library's queue does, through
    /// growth and interleaved pushes and pops.</summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 40)]
    [InlineData(3, 100000)]
    public void It_dequeues_in_the_same_order_as_the_library_priority_queue(int seed, int distinctPriorities)
    {
        var random = new Random(seed);
        var ours = new CellQueue();
        var library = new PriorityQueue<int, float>();
        for (var round = 0; round < 3; round++)
        {
            ours.Clear();
            library.Clear();
            for (var i = 0; i < 5000; i++)
            {
                if (random.Next(3) > 0)
                {
                    var pushed = random.Next(distinctPriorities) * 0.5f;
                    ours.Enqueue(i, pushed);
                    library.Enqueue(i, pushed);
                    continue;
                }
                Assert.Equal(library.TryDequeue(out var expected, out var expectedPriority), ours.TryDequeue(out var cell, out var priority));
                Assert.Equal((expected, expectedPriority), (cell, priority));
            }
            while (library.TryDequeue(out var expected, out _))
            {
                Assert.True(ours.TryDequeue(out var cell, out _));
                Assert.Equal(expected, cell);
            }
            Assert.False(ours.TryDequeue(out _, out _));
        }
    }
}
