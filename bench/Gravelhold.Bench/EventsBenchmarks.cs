using BenchmarkDotNet.Attributes;
using QuilloToolkit.EasyGame;

namespace Bench;

/// <summary>A raise reuses the bus's queue, chain list and delivery buffer: nothing is allocated once they have grown.</summary>
[MemoryDiagnoser]
public class EventsBenchmarks
{
    private readonly EventsSystem bus = new();
    private int count;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < 10; i++)
        {
            bus.AddAction(EventsIds.Win, Count);
        }

        bus.InvokeEvent(EventsIds.Win);
    }

    [Benchmark]
    public int InvokeEventWithTenActions()
    {
        bus.InvokeEvent(EventsIds.Win);
        return count;
    }

    private void Count() => count++;
}
