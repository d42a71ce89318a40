/*
 * Tests how TovaskCore.Initialize orders and runs the launch initializers of the types it is
 * given. Small nested classes stand for the special cases, such as loops, a throwing initializer
 * and wrong signatures, while the full table comes from TableStandIns. Initializers add their name
 * to TableStandIns.Ran, which the tests compare with the expected order, along with the log lines
 * or the exception.
 */
using Tovask.Scripts.Systems;
using Tovask.Scripts.Utilities;
using Tovask.Tests.Support;

namespace Tovask.Tests.Launch;

public sealed class LaunchOrderTests : IDisposable
{
    private readonly FrameworkProcess process = new();

    /// <summary>
    /// Ran is static and outlives a test, so it is emptied before each one; names left over from an
    /// earlier test would break the comparisons.
    /// </summary>
    public LaunchOrderTests() => TableStandIns.Ran.Clear();

    public void Dispose() => process.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Launch_table_runs_in_the_documented_order_without_errors(bool leaveOutUnusedRows)
    {
        var table = TableStandIns.Table.Where(t => !leaveOutUnusedRows || !TableStandIns.UnusedRows.Contains(t)).ToArray();
        // The trimmed case drops the same names from the documented order, so the remaining rows
        // must keep their relative order.
        var expected = TableStandIns.DocumentedRunOrder.Split(", ")
            .Where(n => !leaveOutUnusedRows || TableStandIns.UnusedRows.All(t => t.Name != n));

        TovaskCore.Initialize(table);

        Assert.Equal(expected, TableStandIns.Ran);
        // RunOrder must agree with what really ran, not just with what was planned.
        Assert.Equal(expected, TovaskCore.RunOrder.Select(e => e.Name));
        Assert.DoesNotContain(process.Lines.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A and B each name the other, so no order can satisfy both.
    /// </summary>
    private static class A { [InvokeOnAppLaunch(typeof(B))] public static void Initialize() => TableStandIns.Ran.Add("A"); }
    private static class B { [InvokeOnAppLaunch(typeof(A))] public static void Initialize() => TableStandIns.Ran.Add("B"); }
    private static class C { [InvokeOnAppLaunch] public static void Initialize() => TableStandIns.Ran.Add("C"); }

    [Fact]
    public void Classes_that_list_each_other_are_reported_keep_their_order_and_start_up_goes_on()
    {
        TovaskCore.Initialize(typeof(C), typeof(A), typeof(B));

        // Only the pair is affected: both still run, in the order they were passed, and a single
        // error names them.
        Assert.Equal(new[] { "C", "A", "B" }, TableStandIns.Ran);
        var error = Assert.Single(process.Lines.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Reciprocal Interdependence between A and B", error.Message);
    }

    /// <summary>
    /// X needs Y, Y needs Z and Z needs X. No two of them name each other, so this loop is reported
    /// with a different message than the pair above.
    /// </summary>
    private static class X { [InvokeOnAppLaunch(typeof(Y))] public static void Initialize() => TableStandIns.Ran.Add("X"); }
    private static class Y { [InvokeOnAppLaunch(typeof(Z))] public static void Initialize() => TableStandIns.Ran.Add("Y"); }
    private static class Z { [InvokeOnAppLaunch(typeof(X))] public static void Initialize() => TableStandIns.Ran.Add("Z"); }

    [Fact]
    public void A_loop_through_three_classes_is_reported_once_and_start_up_still_ends()
    {
        TovaskCore.Initialize(typeof(X), typeof(Y), typeof(Z), typeof(C));

        // The names are sorted before comparing: the test asks that all four ran once, not in
        // which order.
        Assert.Equal(new[] { "C", "X", "Y", "Z" }, TableStandIns.Ran.Order());
        var error = Assert.Single(process.Lines.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Circular dependency between launch initializers:", error.Message);
        foreach (var name in new[] { "X", "Y", "Z" }) Assert.Contains(name, error.Message);
    }

    private static class Failing { [InvokeOnAppLaunch] public static void Initialize() => throw new InvalidOperationException("settings missing"); }

    [Fact]
    public void A_failing_initializer_ends_start_up()
    {
        // The exception reaches the caller unchanged. C, ahead of the failing class, has run; A,
        // behind it, never does.
        var e = Assert.Throws<InvalidOperationException>(() => TovaskCore.Initialize(typeof(C), typeof(Failing), typeof(A)));
        Assert.Equal("settings missing", e.Message);
        Assert.Equal(new[] { "C" }, TableStandIns.Ran);
    }

    /// <summary>
    /// One class per wiring mistake: no attribute, two marked methods, a parameter, and an instance
    /// method.
    /// </summary>
    private static class NoInitializer { public static void Initialize() { } }
    private static class TwoInitializers { [InvokeOnAppLaunch] public static void One() { } [InvokeOnAppLaunch] public static void Two() { } }
    private static class WithParameter { [InvokeOnAppLaunch] public static void Initialize(int level) { _ = level; } }
    private sealed class OnInstance { [InvokeOnAppLaunch] public void Initialize() { } }

    [Theory]
    [InlineData(typeof(NoInitializer), "has no [InvokeOnAppLaunch]")]
    [InlineData(typeof(TwoInitializers), "two launch initializers")]
    [InlineData(typeof(WithParameter), "not a static parameterless")]
    [InlineData(typeof(OnInstance), "not a static parameterless")]
    [InlineData(typeof(C), "listed twice")]
    public void Wiring_mistakes_are_refused_before_anything_exists(Type wrong, string message)
    {
        // C comes first and is valid, so an empty Ran shows that the whole list is checked before
        // any initializer runs. Passing C as the wrong type lists it twice.
        var e = Assert.Throws<ArgumentException>(() => TovaskCore.Initialize(typeof(C), wrong));
        Assert.Contains(message, e.Message);
        Assert.Empty(TableStandIns.Ran);
        Assert.Null(TovaskCore.BehavioursHolder);
        Assert.False(TovaskCore.IsInitialized);
    }

    private static class SeesHolder
    {
        public static bool HolderExisted;
        /// <summary>
        /// Stores what it saw while running; checking the holder after start-up could not tell
        /// which came first.
        /// </summary>
        [InvokeOnAppLaunch] public static void Initialize() { HolderExisted = TovaskCore.BehavioursHolder is not null; TableStandIns.Ran.Add("SeesHolder"); }
    }

    [Fact]
    public void Start_up_creates_the_holder_first_and_runs_once_per_process()
    {
        TovaskCore.Initialize(typeof(SeesHolder));
        // The second call does not throw. It logs a warning and leaves one run and one holder.
        TovaskCore.Initialize(typeof(SeesHolder));

        Assert.True(SeesHolder.HolderExisted);
        Assert.Equal(new[] { "SeesHolder" }, TableStandIns.Ran);
        Assert.Single(process.Runtime.RootObjects, o => o.Name == TovaskCore.ManagersBehavioursParentName);
        Assert.Contains(process.Lines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("only once"));
    }
}
