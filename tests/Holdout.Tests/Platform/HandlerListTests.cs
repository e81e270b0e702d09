/*
 * Checks the order in which HandlerList calls its handlers, and what happens when the list changes
 * before or during a raise. Handlers write to a log, and the log is compared with the expected
 * sequence.
 */
using Holdout.Platform;

namespace Holdout.Tests.Platform;

public class HandlerListTests
{
    [Fact]
    public void RaisesInAddOrderLikeAMulticastEvent()
    {
        var list = new HandlerList();
        var log = new List<string>();
        Action a = () => log.Add("a"), b = () => log.Add("b"), c = () => log.Add("c");
        list.Add(a); list.Add(b); list.Add(a); list.Add(c);
        list.Remove(a); // the last "a" goes, as with -=
        // This lambda is a delegate that was not added, so removing it must change nothing: the
        // count stays at 3.
        list.Remove(() => log.Add("never added"));
        list.Raise();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.Equal(3, list.Count);
    }

    [Fact]
    public void AHandlerRemovedDuringARaiseStillRunsThenAndOneAddedWaits()
    {
        var list = new HandlerList();
        var log = new List<string>();
        Action second = () => log.Add("second");
        Action late = () => log.Add("late");
        list.Add(() => { log.Add("first"); list.Remove(second); list.Add(late); });
        list.Add(second);
        list.Raise();
        Assert.Equal(new[] { "first", "second" }, log);
        log.Clear();
        // The first handler adds "late" again here, but that copy waits for another raise, so
        // "late" is logged once.
        list.Raise();
        Assert.Equal(new[] { "first", "late" }, log);
    }

    [Fact]
    public void ThousandsComingAndGoingKeepTheirOrder()
    {
        var list = new HandlerList();
        var log = new List<int>();
        // ToList fixes one delegate per number; enumerating the query again would make new ones
        // that Remove could not match.
        var handlers = Enumerable.Range(0, 3000).Select(i => (Action)(() => log.Add(i))).ToList();
        foreach (var h in handlers) list.Add(h);
        for (int i = 0; i < 3000; i += 3) list.Remove(handlers[i]);
        list.Raise();
        Assert.Equal(Enumerable.Range(0, 3000).Where(i => i % 3 != 0), log);
        Assert.Equal(2000, list.Count);
    }
}
