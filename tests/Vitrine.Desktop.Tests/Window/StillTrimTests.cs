/*
 * Checks when StillTrim triggers a collection, using a simulated allocation counter and a counting
 * callback instead of the real garbage collector. Each run is a list of steps fed in order to one
 * StillTrim, which carries its state from step to step.
 */
using Vitrine.Desktop.Window;

namespace Vitrine.Desktop.Tests.Window;

public class StillTrimTests
{
    /// <summary>
    /// Big is exactly the threshold, so the limit itself is enough to collect. Small is a quarter:
    /// three and then one more add up to the threshold, while one alone stays below it.
    /// </summary>
    private const long Big = StillTrim.Threshold, Small = StillTrim.Threshold / 4;

    /// <summary>
    /// Each step: bytes allocated since the step before, whether the window is still, whether it collects.
    /// Only the turn to still collects, and only after enough work since the last collection.
    /// </summary>
    public static TheoryData<string, (long Allocated, bool Still, bool Collects)[]> Runs => new()
    {
        { "heavy work, then still", [(Big, false, false), (0, true, true)] },
        { "still for long: once", [(Big, false, false), (0, true, true), (Big, true, false), (0, true, false)] },
        { "light work, then still", [(Small, false, false), (0, true, false)] },
        { "work adds up across still periods", [(Small * 3, false, false), (0, true, false), (0, false, false), (Small, false, false), (0, true, true)] },
        { "after a collection, the count starts again", [(Big, false, false), (0, true, true), (0, false, false), (Small, false, false), (0, true, false)] },
        { "heavy work while still collects at the next stillness", [(0, true, false), (Big, true, false), (0, false, false), (0, true, true)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Collects_when_the_window_turns_still_after_heavy_work(string run, (long Allocated, bool Still, bool Collects)[] steps)
    {
        long allocated = 0;
        int collections = 0;
        // The first delegate reads the running total, not the amount of one step, so the total
        // must be raised before Update is called.
        var trim = new StillTrim(() => allocated, () => collections++);
        for (int i = 0; i < steps.Length; i++)
        {
            allocated += steps[i].Allocated;
            int before = collections;
            Assert.Equal(steps[i].Collects, trim.Update(steps[i].Still));
            // The returned value and the callback must agree: exactly one collection when Update
            // says true, none when it says false.
            Assert.True(collections - before == (steps[i].Collects ? 1 : 0), $"{run}, étape {i}");
        }
    }
}
