/*
 * Runs one car against the snake on a straight road and checks eating, hurting, waking, sprinting
 * and stopping. A test describes the car in a CarEntry, With builds the level around it, and
 * OnlyCar fetches the component that came out. Grow sets the snake's size before TapStart sets it
 * running, then the host is stepped until a condition holds or a step limit runs out. The snake
 * begins at size 2, so Grow(1) means 3 and Grow(2) means 4.
 */
using System.Linq;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class CarTests
{
    private static RunnerFixture With(params CarEntry[] cars) => new(() =>
    {
        var level = RunnerFixture.Straight();
        level.cars.AddRange(cars);
        return level;
    });

    /// <summary>
    /// Single throws unless the world holds exactly one car, so levels used with it must have one.
    /// </summary>
    private static VZ_Car OnlyCar(RunnerFixture f) => f.World.Components<VZ_Car>().Single();

    [Fact]
    public void A_car_of_the_snakes_size_is_eaten_and_shows_green()
    {
        using var f = With(new CarEntry { distance = 25, x = 0, eatIndex = 4, speed = 0 });
        var car = OnlyCar(f);
        f.Snake.Grow(2, false);
        f.Host.Step();
        Assert.Equal(car.greenTxtClr, car.hitPointText.Color);
        Assert.Equal("4", car.hitPointText.Text);
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => !car.IsAlive(), 240));
        // The car's number is added to the size: 4 + 4 = 8.
        Assert.Equal(8, f.Snake.growIndex);
        Assert.Equal(48, f.Gc.currentMoney);
        // The coin effect rides on the head.
        Assert.Contains(f.World.Components<ParticleEffect>(), p => p.Alive && p.Transform.Parent == f.Head);
    }

    [Fact]
    public void A_car_one_bigger_shows_red_and_its_touch_costs_one()
    {
        using var f = With(new CarEntry { distance = 25, x = 0, eatIndex = 4, speed = 0 });
        var car = OnlyCar(f);
        f.Snake.Grow(1, false);
        Assert.Equal(car.redTxtClr, car.hitPointText.Color); // recoloured at once, without a touch
        f.TapStart();
        f.Host.StepSeconds(3f);
        // The loss is the difference, 4 - 3 = 1, so 3 becomes 2. The wait runs on past the touch,
        // so a repeated loss would show here.
        Assert.Equal(2, f.Snake.growIndex);
        Assert.True(car.IsAlive());
        Assert.Equal(0f, car.speed);
    }

    [Fact]
    public void A_car_of_five_against_size_three_leaves_size_one_stops_and_never_hurts_again()
    {
        using var f = With(new CarEntry { distance = 25, x = 0, eatIndex = 5, speed = 3, movementStartDistance = 50 });
        var car = OnlyCar(f);
        f.Snake.Grow(1, false);
        f.TapStart();
        // Waiting for any change from 3, not for 1, lets a wrong loss fail on its value instead of
        // running out of steps.
        Assert.True(f.Host.StepUntil(() => f.Snake.growIndex != 3, 600));
        Assert.Equal(1, f.Snake.growIndex);
        Assert.Equal(0f, car.speed);
        // The disabled collider is what keeps a later overlap from costing size again.
        Assert.False(car.GetComponent<Collider>()!.Enabled);
        // The snake runs on through the standing car: the second touch does nothing.
        f.Host.StepSeconds(2f);
        Assert.Equal(1, f.Snake.growIndex);
        Assert.False(f.Snake.isDead);
        Assert.True(car.IsAlive());
    }

    [Fact]
    public void A_car_waits_until_the_head_is_within_its_start_distance_and_sprints_at_half_of_it()
    {
        // Head starts at distance 3: the car is 60 ahead, and weaves at 4 units a second once it starts.
        using var f = With(new CarEntry { distance = 63, x = 0, eatIndex = 1, speed = 4, weave = new WeaveEntry { amplitude = 1f } });
        var car = OnlyCar(f);
        Assert.NotNull(car.zigzag);
        f.TapStart();
        float Dz() => car.Transform.Position.Z - f.Head.Position.Z;
        Assert.False(car.isMoving);
        Assert.True(f.Host.StepUntil(() => car.isMoving, 200));
        // The entry sets no start distance, so the default of 50 applies. The lower bound leaves
        // room for the travel of a few frames.
        Assert.InRange(Dz(), 48.5f, 50f);
        Assert.Equal(4f, car.zigzag!.speed);
        Assert.False(car.isSprinting);
        Assert.True(f.Host.StepUntil(() => car.isSprinting, 600));
        Assert.InRange(Dz(), 24f, 25f);
        // Sprinting multiplies the speed by one and a half: 4 becomes 6.
        Assert.Equal(6f, car.zigzag.speed);
    }

    [Fact]
    public void A_road_car_the_head_passes_by_ten_units_stops_for_good()
    {
        // At x = 3.8 the car stands beside the snake's path. A touch would take 9 - 2 = 7 and
        // kill, so the unchanged size below proves there was none.
        using var f = With(new CarEntry { distance = 30, x = 3.8f, eatIndex = 9, speed = 3 });
        var car = OnlyCar(f);
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => car.isMoving, 120));
        // The car begins 27 ahead, inside 50 but outside 25, so it moves at its plain speed first.
        Assert.Equal(3f, car.speed);
        Assert.True(f.Host.StepUntil(() => car.Transform.Position.Z - f.Head.Position.Z < -10.2f, 1200));
        Assert.Equal(0f, car.speed);
        Assert.Equal(2, f.Snake.growIndex);
        float z = car.Transform.Position.Z;
        f.Host.StepSeconds(1f);
        Assert.Equal(z, car.Transform.Position.Z);
    }

    [Fact]
    public void After_the_snakes_death_a_cars_collider_is_solid()
    {
        using var f = With(new CarEntry { distance = 80, x = 0, eatIndex = 1 });
        var car = OnlyCar(f);
        Assert.True(car.GetComponent<Collider>()!.IsTrigger);
        f.Snake.Death(false);
        Assert.False(car.GetComponent<Collider>()!.IsTrigger);
    }
}
