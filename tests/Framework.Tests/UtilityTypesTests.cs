/*
 * Checks small framework types by their results: parsing with a fallback, weighted draws,
 * approximate comparison, ranges, prices, time, a state machine and error types. The tests don't
 * build on one another, and the base class resets the framework statics around them. The state
 * machine is exercised through Door, a nested subclass that supplies two states and records their
 * start and stop hooks in call order.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class UtilityTypesTests : FrameworkTestBase
{
    [Fact]
    public void TryParseWithDefault_falls_back()
    {
        // Trailing letters, a wrong sign, empty or null text and values out of range give the
        // fallback, while surrounding spaces are accepted. For example, 300 exceeds the byte limit
        // of 255 and 40000 the short limit of 32767.
        Assert.Equal(5, TryParseWithDefault.ToInt32("12x", 5));
        Assert.Equal(-12, TryParseWithDefault.ToInt32(" -12 ", 5));
        Assert.Equal((byte)7, TryParseWithDefault.ToByte("300", 7));
        Assert.Equal((sbyte)-3, TryParseWithDefault.ToSByte("-3", 1));
        Assert.Equal((ushort)9, TryParseWithDefault.ToUInt16("-1", 9));
        Assert.Equal(70000L, TryParseWithDefault.ToInt64("70000", 0));
        Assert.Equal((short)4, TryParseWithDefault.ToInt16("40000", 4));
        Assert.Equal(1u, TryParseWithDefault.ToUInt32("", 1));
        Assert.Equal(2ul, TryParseWithDefault.ToUInt64(null, 2));
    }

    [Fact]
    public void TryParseWithDefault_floats_follow_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Fixes the comma as group separator and the point as decimal mark; the expected
            // numbers depend on it, and the finally block restores the caller's culture.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal(1234.5f, TryParseWithDefault.ToSingle("1,234.5", 0));
            Assert.Equal(1.5e3, TryParseWithDefault.ToDouble("1.5e3", 0));
            Assert.Equal(2.25m, TryParseWithDefault.ToDecimal("2.25", 0));
            Assert.Equal(3m, TryParseWithDefault.ToDecimal("1e3", 3m));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(0, "A")]
    [InlineData(1, "C")]
    [InlineData(2, "C")]
    [InlineData(3, "C")]
    [InlineData(4, null)]
    public void Weighted_map_gives_each_key_its_range(int r, string expected)
    {
        // The weights add up to 4, so 0 to 3 are the valid picks: A takes 0, B has an empty range,
        // C takes 1 to 3, and 4 lies past the end and gives null. Insertion order decides which
        // key gets which range.
        var map = new OrderedDictionary<string, int> { ["A"] = 1, ["B"] = 0, ["C"] = 3 };
        Assert.Equal(expected, new WeightedRandom<string>(map).Pick(r));
    }

    [Fact]
    public void Weighted_draws_never_return_weight_zero_and_reseed_on_request()
    {
        var map = new OrderedDictionary<string, int> { ["A"] = 1, ["B"] = 0, ["C"] = 3 };
        var random = new WeightedRandom<string>(map);
        // An argument of -1 draws on without reseeding. A has a chance of one in four, so missing
        // it in 400 draws is practically impossible.
        var seen = Enumerable.Range(0, 400).Select(_ => random.GetItem(-1)).ToHashSet();
        Assert.Equal(new HashSet<string> { "A", "C" }, seen);

        string first = random.GetItem(42);
        // Seeding with 42 again must repeat the item and also leave the generator in this same
        // state.
        var after = Rng.State;
        Assert.Equal(first, random.GetItem(42));
        Assert.Equal(after, Rng.State);

        // With a total weight of zero no key can be drawn, so the result is the key type's
        // default, 0, and not the key 5.
        Assert.Equal(0, new WeightedRandom<int>(new Dictionary<int, int> { [5] = 0 }).GetItem(-1));
    }

    [Fact]
    public void Untyped_weighted_random_copies_the_map()
    {
        var source = new System.Collections.Hashtable { ["only"] = 2 };
        var random = new WeightedRandom(source);
        // Changed after construction: if the map were shared, the only weight would now be zero
        // and the key could not be drawn.
        source["only"] = 0;
        Assert.Equal("only", random.GetItem(-1));
    }

    /// <summary>
    /// The rows fit a tolerance relative to the operands: a gap of 0.0000005 passes at 1, a gap of
    /// 0.01 fails at 1000, and against zero even 1e-40 counts as different.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.0000005, true)]
    [InlineData(0.0, 1e-40, false)]
    [InlineData(1000.0, 1000.01, false)]
    [InlineData(0.0, 0.0, true)]
    public void Approximately_double(double a, double b, bool expected) =>
        Assert.Equal(expected, MathExtensions.Approximately(a, b));

    [Fact]
    public void Approximately_float() => Assert.True(MathExtensions.Approximately(1f, 1.0000005f));

    [Fact]
    public void FloatRange_converts_from_and_to_vector()
    {
        FloatRange range = new System.Numerics.Vector2(0.5f, 2f);
        Assert.Equal((0.5f, 2f), (range.Min, range.Max));
        System.Numerics.Vector2 back = new FloatRange(1, 3);
        Assert.Equal(new System.Numerics.Vector2(1, 3), back);
    }

    [Fact]
    public void Price_string_and_time_service()
    {
        Assert.Equal("$1,234.00", CurrencyCultures.GetPriceString(1234));
        var before = DateTime.UtcNow;
        var now = NativeTimeService.Instance.UtcNow();
        Assert.Equal(DateTimeKind.Utc, now.Kind);
        // Bracketed by two clock readings, so the check needs no tolerance.
        Assert.InRange(now, before, DateTime.UtcNow);
    }

    private sealed class Door : QZStateMachine
    {
        public readonly List<string> Calls = new();

        public override void Initialize()
        {
            // The null target makes "jam" a known transition that leads nowhere, unlike "close",
            // which this state doesn't have.
            states["closed"] = Make("closed", ("open", "opened"), ("jam", null));
            states["opened"] = Make("opened", ("close", "closed"));
            currentState = states["closed"];
            currentStateName = "closed";
        }

        private State Make(string name, params (string Transition, string Target)[] transitions)
        {
            var state = new State();
            foreach (var (t, target) in transitions) state.transitions[t] = target;
            state.OnStart = () => Calls.Add("start " + name);
            state.OnStop = () => Calls.Add("stop " + name);
            return state;
        }
    }

    [Fact]
    public void State_machine_transitions()
    {
        var door = new Door();
        door.Initialize();
        door.TransitionState("close");
        door.TransitionState("jam");
        // Neither the unknown transition nor the one with a null target may run a hook or change
        // the state.
        Assert.Empty(door.Calls);
        Assert.True(door.IsCurrentState("closed"));
        door.TransitionState("open");
        // The old state must stop before the new one starts.
        Assert.Equal(new[] { "stop closed", "start opened" }, door.Calls);
        Assert.Equal("opened", door.CurrentStateName);
        // A name that was never registered throws, so a misspelt state isn't mistaken for an
        // inactive one.
        Assert.Throws<KeyNotFoundException>(() => door.IsCurrentState("ajar"));
    }

    [Fact]
    public void Error_types()
    {
        var e = new QZException("x", QZStatusCode.FILE_NOT_FOUND);
        Assert.Equal((QZStatusCode.FILE_NOT_FOUND, "x"), (e.ErrorCode, e.Message));
        var custom = new CustomStackException("s", "m");
        Assert.Equal("m" + Environment.NewLine + "s", custom.ToString());
        Assert.Equal(("m", "s"), (custom.Message, custom.StackTrace));
        // Qualified because System.IO has a type of the same name.
        var args = new Lumaris.Framework.ErrorEventArgs();
        Assert.Equal(QZStatusCode.UNDEFINED, args.StatusCode);
        Assert.Null(args.ErrorMessage);

        Assert.Equal("successCallback", Assert.Throws<ArgumentNullException>(() => new ActionResultListener<int>(null, (_, _) => { })).ParamName);
        Assert.Equal("errorCallback", Assert.Throws<ArgumentNullException>(() => new ActionResultListener<int>(_ => { }, null)).ParamName);
        int got = 0;
        (QZStatusCode, string) failed = default;
        var listener = new ActionResultListener<int>(r => got = r, (c, m) => failed = (c, m));
        listener.OnSuccess(3);
        listener.OnFail(QZStatusCode.ERROR_OPERATION, "no");
        Assert.Equal(3, got);
        Assert.Equal((QZStatusCode.ERROR_OPERATION, "no"), failed);
    }
}
