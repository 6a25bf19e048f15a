/*
 * Checks the small helpers of the hub one at a time: the two-way map, random picks, swipe and
 * vector maths, trajectories, delays and timed removal. Most cases call a helper directly and
 * compare its result with a value worked out by hand. The trajectory, delay and self-destruct
 * cases first create a HubHost, and the last two then advance its frame loop by set amounts
 * instead of waiting on a clock. Those set the scene's state before advancing, because the outcome
 * depends on the time that has passed by then.
 */
using Engine;
using Engine.Physics;
using Korvane.Utilities;
using KorvaneHub.Tests.Support;
using KorvaneHub.Utility;

namespace KorvaneHub.Tests.Services;

public sealed class UtilityTests
{
    [Fact]
    public void A_two_way_map_refuses_a_second_key_or_value_and_removes_both_directions()
    {
        var map = new BiDictionary<int, uint>();
        map.Add(1, 10);

        // The value 10 already belongs to key 1, so the pair is refused as a whole: key 2 must
        // still be absent afterwards, and free to take 20.
        var duplicate = Assert.Throws<ArgumentException>(() => map.Add(2, 10));
        Assert.Equal(("value", "Duplicate value. (Parameter 'value')"), (duplicate.ParamName, duplicate.Message));
        Assert.Equal("key", Assert.Throws<ArgumentException>(() => map.Add(1, 11)).ParamName);
        Assert.False(map.ContainsKey(2));
        Assert.False(map.TryAdd(2, 10));
        Assert.True(map.TryAdd(2, 20));
        Assert.Equal((2, 20u), (map.GetKey(20), map.GetValue(2)));

        // Removing by value has to drop the key side too, which leaves only the pair 2 and 20.
        map.RemoveByValue(10);

        Assert.False(map.ContainsKey(1) || map.ContainsValue(10));
        Assert.Equal(1, map.Count);
        Assert.Throws<KeyNotFoundException>(() => map.GetKey(10));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(9, 5)]
    public void Random_picks_are_distinct_elements_and_all_of_them_at_most(int n, int count)
    {
        var picked = Extensions.GetRandomElements(new List<string> { "a", "b", "c", "d", "e" }, n);
        var pickedMap = Extensions.GetRandomElements(new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c", [4] = "d", [5] = "e" }, n);

        // Equal distinct and total counts together rule out repeats; asking for 9 of 5 elements
        // gives 5, and -2 gives none.
        Assert.Equal(count, picked.Distinct().Count());
        Assert.Equal(picked.Count, count);
        Assert.Equal(count, pickedMap.Count);
        Assert.All(pickedMap, entry => Assert.Equal("abcde"[entry.Key - 1].ToString(), entry.Value));
    }

    [Fact]
    public void A_random_enum_value_is_one_of_its_values_and_other_types_are_refused()
    {
        Assert.True(Enum.IsDefined(Extensions.GetRandomEnum<TouchType>()));
        Assert.Equal("T must be an enumerated type", Assert.Throws<ArgumentException>(() => Extensions.GetRandomEnum<int>()).Message);
    }

    [Theory]
    [InlineData(TouchType.Up, 0, 1)]
    [InlineData(TouchType.DownLeft, -1, -1)]
    [InlineData(TouchType.UpRight, 1, 1)]
    [InlineData(TouchType.Tap, 0, 0)]
    public void A_swipe_turns_into_its_unnormalised_direction(TouchType swipe, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Extensions.ConverToVector(swipe));
    }

    [Fact]
    public void The_nearest_point_of_two_lines_and_the_parallel_case()
    {
        var along = new Ray(new Vector3(0, 0, 0), new Vector3(1, 0, 0));
        var across = new Ray(new Vector3(3, 2, 5), new Vector3(0, 0, 1));

        // The lines pass 2 apart, so they never meet. The expected point lies on the first line;
        // the nearest one on the second would be (3, 2, 0).
        Assert.Equal(new Vector3(3, 0, 0), Extensions.GetIntersectionWithRay(along, across));
        Assert.Equal(Vector3.zero, Extensions.GetIntersectionWithRay(along, new Ray(new Vector3(0, 1, 0), new Vector3(-2, 0, 0))));
    }

    [Fact]
    public void Vector_helpers_mirror_clamp_and_include_their_bounds()
    {
        // Mirroring through the second point is twice that point minus the first: 2 * (1, 1, 2) -
        // (-1, 3, 0) = (3, -1, 4).
        Assert.Equal(new Vector3(3, -1, 4), Extensions.CalculateSymmetryPoint(new Vector3(-1, 3, 0), new Vector3(1, 1, 2)));
        Assert.Equal(new Vector3(0, 2, 1), Extensions.Clamp(new Vector3(-5, 9, 1), Vector3.zero, new Vector3(2, 2, 2)));
        Assert.True(Extensions.IsInBound(new Vector2(1, 1), new Vector2(1, 0), new Vector2(2, 2)));
        Assert.False(Extensions.IsInBound(new Vector3(1, 3, 1), Vector3.zero, new Vector3(2, 2, 2)));
    }

    [Theory]
    [InlineData(-9.81f, 1f)]
    [InlineData(-3f, 2.5f)]
    public void A_trajectory_lands_on_its_target_after_its_flight_time_under_the_worlds_gravity(float gravityY, float multiplier)
    {
        using var hub = new HubHost();
        Physics.gravity = new Vector3(0, gravityY, 0);
        var origin = new Vector3(1, 2, 3);
        var target = new Vector3(7, 0, -3);

        var velocity = Extensions.CalculateTrajectoryVelocity(null, origin, target, multiplier, 2f);

        // Position after t = 2 seconds, with 4 as t squared. For gravity -3 and multiplier 2.5 the
        // fall is 15, so the upward speed must be (-2 + 15) / 2 = 6.5.
        var landing = origin + velocity * 2f + 0.5f * multiplier * Physics.gravity * 4f;
        Assert.True(Vector3.Distance(target, landing) < 1e-4f, $"landed at {landing}");
    }

    [Fact]
    public void A_delay_waits_game_time_or_real_time_as_asked()
    {
        using var hub = new HubHost();
        var calls = new List<string>();
        // With game time stopped, only the delay that ignores the time scale can finish in the
        // first second.
        Time.timeScale = 0f;
        hub.Start(Delay.Seconds(0.5f, () => calls.Add("game"), ignoreTimescale: false));
        hub.Start(Delay.Seconds(0.5f, () => calls.Add("real"), ignoreTimescale: true));

        hub.Host.Advance(1.0);
        Assert.Equal(["real"], calls);
        Time.timeScale = 1f;
        hub.Host.Advance(1.0);

        Assert.Equal(["real", "game"], calls);
    }

    [Fact]
    public void A_timed_object_removes_itself_after_its_life_time()
    {
        using var hub = new HubHost();
        var spark = new SceneObject("spark");
        spark.AddComponent<TimedSelfDestruct>().LifeTime = 0.5f;

        hub.Host.Advance(0.4);
        Assert.False(spark.IsDestroyed);
        hub.Host.Advance(0.2);

        Assert.True(spark.IsDestroyed);
    }
}
