/*
 * Tests networked objects between clients: their appearance and removal, streamed state, shared
 * time, offline rooms and a paused message queue. All clients live in one engine, so ViewsOf picks
 * out the copies that belong to one of them. Ann usually owns the object and Ben watches his copy.
 * What should arrive is awaited with Pump; what should not arrive is checked after a fixed
 * PumpFor.
 */
using System.Diagnostics;
using System.Numerics;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

using Lanecraft.OnlineKit;

namespace Lanecraft.Platform.Tests.Networking;

public class ObjectAndStreamTests : OnlineTest
{
    public ObjectAndStreamTests() => TestTemplates.Register(Engine);

    private List<NetworkView> ViewsOf(NetworkClient client)
    {
        var all = new List<NetworkView>();
        Engine.FindObjectsOfType(all);
        // Room views and destroyed objects are left out, so the counts below cover just the live
        // objects that players made.
        return all.Where(v => v.Client == client && !v.IsRoomView && !v.IsDestroyed).ToList();
    }

    [Fact]
    public void Objects_appear_everywhere_with_their_owner_and_go_when_the_owner_leaves()
    {
        var (ann, _) = Create("Ann", "Cars");
        var (ben, _) = Join("Ben", "Cars");
        var car = ann.Instantiate(TestTemplates.Car, new Vector3(1, 2, 3), Quaternion.Identity)!;
        var view = car.GetComponent<NetworkView>()!;
        Assert.True(view.IsMine);
        Assert.Equal(1001, view.ViewId);

        Pump(() => ViewsOf(ben).Count == 1, "Ben sees Ann's car");
        var copy = ViewsOf(ben)[0];
        Assert.Equal(1001, copy.ViewId);
        Assert.False(copy.IsMine);
        // Ben's own record of player 1 must be the owner, not merely a player with the same
        // number.
        Assert.Equal(ben.CurrentRoom!.GetPlayer(1), copy.Owner);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);

        var (cat, _) = Join("Cat", "Cars");
        // Cat joined after the car was made, so the room has to pass on earlier objects to her.
        Pump(() => ViewsOf(cat).Count == 1, "the late joiner gets the car too");

        ann.LeaveRoom();
        Pump(() => ViewsOf(ben).Count == 0 && ViewsOf(cat).Count == 0, "the car goes with its owner");
        Pump(() => ViewsOf(ann).Count == 0, "Ann's own car goes when she leaves");
    }

    [Fact]
    public void An_owner_destroys_its_object_for_everyone_and_its_kept_calls_go_with_it()
    {
        var (ann, _) = Create("Ann", "Wreck");
        var (ben, _) = Join("Ben", "Wreck");
        var car = ann.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity)!;
        // The buffered target keeps the call for later joiners, which is why it must be dropped
        // with the car.
        car.GetComponent<NetworkView>()!.RPC("Note", CallTarget.AllBuffered, "horn");
        Pump(() => ViewsOf(ben).Count == 1 && ViewsOf(ben)[0].GetComponent<CallLog>()!.Calls.Count == 1, "Ben hears the horn");

        Assert.False(ben.Destroy(ViewsOf(ben)[0].GameObject)); // not his to destroy
        Assert.True(ann.Destroy(car));
        Pump(() => ViewsOf(ben).Count == 0, "the car is gone for Ben");

        var (cat, _) = Join("Cat", "Wreck");
        // An absence cannot be awaited, so the test allows 150 ms for a stray car to turn up
        // before it looks.
        PumpFor(150);
        Assert.Empty(ViewsOf(cat));
    }

    [Theory]
    [InlineData(false)] // frames as fast as the loop turns
    [InlineData(true)]  // a game at 60 frames a second: ticks must not round up to every third frame
    public void Streams_are_relayed_from_the_owner_at_thirty_ticks_per_second_in_order(bool paced)
    {
        var (ann, _) = Create("Ann", "Race");
        var (ben, _) = Join("Ben", "Race");
        ann.SendRate = ann.SerializationRate = 30;
        var car = ann.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity)!;
        var source = car.GetComponent<CarStream>()!;
        Pump(() => ViewsOf(ben).Count == 1, "Ben has the copy");
        var copy = ViewsOf(ben)[0].GetComponent<CarStream>()!;

        var clock = Stopwatch.StartNew();
        long frame = 0;
        Pump(() =>
        {
            // Gas is the elapsed time and so never falls, which lets the order check below spot a
            // tick that arrives late.
            source.Gas = (float)clock.Elapsed.TotalSeconds;
            source.Gear = 3;
            source.Indicators = Indicator.All;
            source.Position = new Vector3(5, 0, source.Gas);
            source.Siren = true;
            // Paced like a game's frames: each one starts at its own moment, 16.7 ms after the last.
            long wait = (long)(++frame * 1000 / 60) - clock.ElapsedMilliseconds;
            if (paced && wait > 0) Thread.Sleep((int)wait);
            return clock.ElapsedMilliseconds >= 1000;
        }, "a second of driving", 2000);
        // The last values were set just before the loop ended, so ticks need this time to carry
        // them to Ben; the position check depends on it.
        PumpFor(100);

        // Thirty ticks a second give 30 in 1.0 s and 33 in the full 1.1 s. Ticks rounded up to
        // every third frame of 60 would give about 20 and fail.
        Assert.InRange(source.TicksWritten, 27, 33);
        // Up to three ticks may still be on their way; reading more than were written would mean
        // duplicates.
        Assert.InRange(copy.TicksRead, source.TicksWritten - 3, source.TicksWritten);
        Assert.Equal(copy.GasRead.OrderBy(g => g), copy.GasRead); // never an older tick after a newer one
        Assert.Equal(3, copy.Gear);
        Assert.Equal(Indicator.All, copy.Indicators);
        Assert.True(copy.Siren);
        Assert.Equal(source.Position, copy.Position);
        Assert.Equal(0, source.TicksRead); // the owner never reads its own stream
    }

    [Fact]
    public void The_network_time_is_shared_by_the_room()
    {
        var (ann, _) = Create("Ann", "Clock");
        var (ben, _) = Join("Ben", "Clock");
        PumpFor(600); // a few clock samples
        // Both clocks are read with no pumping between them, so the difference is theirs and not
        // the test's.
        double a = ann.Time, b = ben.Time;
        Assert.InRange(Math.Abs(a - b), 0, 0.02);
        Assert.InRange(ann.RoundTripTime, 0, 250);
    }

    [Fact]
    public void Offline_mode_plays_a_room_locally()
    {
        var (solo, reports) = NewClient("Solo");
        solo.OfflineMode = true;
        Assert.True(solo.IsConnected);
        solo.CreateRoom("Alone");
        Pump(() => reports.Has("joined room"), "the offline room is joined");
        Assert.True(solo.InRoom && solo.IsMasterClient);
        var car = solo.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity)!;
        Assert.True(car.GetComponent<NetworkView>()!.IsMine);
        car.GetComponent<NetworkView>()!.RPC("Note", CallTarget.AllBuffered, "local");
        // There is no Pump before this check: offline, the call has already run locally when RPC
        // returns. Reports such as the property update do need pumping.
        Assert.Equal("local", car.GetComponent<CallLog>()!.Calls.Single().Text);
        solo.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?> { ["k"] = 1 });
        Pump(() => reports.PropertyUpdates.Count == 1, "the offline property report");
        Assert.Equal(1, solo.LocalPlayer.CustomProperties["k"]);
        solo.LeaveRoom();
        Pump(() => reports.Has("left room"), "the offline room is left");
        Assert.True(car.IsDestroyed);
    }

    [Fact]
    public void A_paused_queue_holds_room_messages_until_it_is_resumed()
    {
        var (ann, _) = Create("Ann", "Pause");
        var (ben, benReports) = Join("Ben", "Pause");
        // Ben's queue stops before Ann acts, so both the new object and the property change fall
        // into the pause.
        ben.IsMessageQueueRunning = false;
        ann.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity);
        ann.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?> { ["k"] = "v" });
        PumpFor(200);
        Assert.Empty(ViewsOf(ben));
        Assert.Empty(benReports.PropertyUpdates);
        ben.IsMessageQueueRunning = true;
        // Exactly one of each shows that the pause neither lost nor doubled anything.
        Pump(() => ViewsOf(ben).Count == 1 && benReports.PropertyUpdates.Count == 1, "the held messages arrive");
    }
}
