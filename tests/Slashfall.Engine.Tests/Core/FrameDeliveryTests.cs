/*
 * Checks Scene.Deliveries, which runs a callback a fixed number of frames after it was requested,
 * however quickly the work behind it finishes. Requester books deliveries on chosen frames and
 * records the frame on which each callback runs; the tests compare that record with worked-out
 * frame numbers. Work still unfinished on its due frame makes the main thread wait or do it
 * itself. A frame budget may push deliveries later, but request order is kept.
 */
using Slashfall.Engine.Hosting;

namespace Slashfall.Engine.Tests.Core;

public sealed class FrameDeliveryTests
{
    private sealed class Requester : Component
    {
        public readonly List<(int Frame, string What)> delivered = [];
        public readonly List<FrameDelivery.Ticket> tickets = [];
        /// <summary>
        /// -1 matches no frame, so nothing is booked until a test sets a number.
        /// </summary>
        public int requestOnFrame = -1;
        public int count = 1;
        /// <summary>
        /// May be shorter than count; requests without an entry cost 1.
        /// </summary>
        public int[] costs = [];
        public int secondRequestOnFrame = -1;
        public bool completeAtOnce;

        protected internal override void Update()
        {
            // Tested before the early return below, because on the late request's frame the main
            // batch is not due and the method would leave.
            if (Time.FrameCount == secondRequestOnFrame)
            {
                Book("late", 1);
            }

            if (Time.FrameCount != requestOnFrame)
            {
                return;
            }

            for (var i = 0; i < count; i++)
            {
                Book($"cut {i}", i < costs.Length ? costs[i] : 1);
            }
        }

        private void Book(string name, int cost)
        {
            // The frame is read when the callback runs, so the record holds the delivery frame and
            // not the request frame.
            var ticket = Scene.Deliveries.Request(() => delivered.Add((Time.FrameCount, name)), cost);
            // Finishing the ticket at once rules out waiting, so the budget alone decides the
            // frame in tests that set this.
            if (completeAtOnce)
            {
                ticket.Complete();
            }

            tickets.Add(ticket);
        }
    }

    /// <summary>
    /// Requests are booked on frame 3, so without a budget in the way they are due on frame 3 +
    /// delay.
    /// </summary>
    private static (HeadlessHost Host, Requester Requester) Build(int delay, int count)
    {
        var host = new HeadlessHost();
        host.Scene.Deliveries.DelayFrames = delay;
        var requester = host.Scene.CreateObject("body").AddComponent<Requester>();
        requester.requestOnFrame = 3;
        requester.count = count;
        return (host, requester);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Delivery_ComesExactlyKFramesAfterTheRequest_InRequestOrder_WhateverOrderTheWorkersFinish(int k)
    {
        var (host, requester) = Build(k, 3);
        host.RunFrames(3);
        // Tickets are completed last to first, so a queue that delivered in order of completion
        // would fail the check below.
        for (var i = requester.tickets.Count - 1; i >= 0; i--)
        {
            requester.tickets[i].Complete();
        }

        // Stops one frame short of the due one: no extra frame for k = 1, one for k = 2. Finished
        // work must not arrive early.
        host.RunFrames(k - 1);
        Assert.Empty(requester.delivered);
        host.Step();

        Assert.Equal([(3 + k, "cut 0"), (3 + k, "cut 1"), (3 + k, "cut 2")], requester.delivered);
        Assert.Equal(0, host.Scene.Deliveries.Waits);
    }

    [Fact]
    public void DueButUnfinished_TheMainThreadWaitsForIt_AndCountsTheWait()
    {
        var (host, requester) = Build(1, 1);
        host.RunFrames(3);
        var ticket = requester.tickets[0];
        var deliveries = host.Scene.Deliveries;

        // The worker finishes only once the main thread is waiting for it, and a little after.
        var worker = new Thread(() =>
        {
            // The worker holds back until the main thread is seen waiting, so a wait is certain to
            // occur and the test does not depend on thread timing.
            while (!deliveries.IsWaiting)
            {
                Thread.Yield();
            }

            Thread.Sleep(5);
            ticket.Complete();
        });
        // Must start before Step, which does not return until the ticket is complete.
        worker.Start();

        host.Step();
        worker.Join();

        Assert.Equal([(4, "cut 0")], requester.delivered);
        Assert.Equal(1, deliveries.Waits);
        Assert.True(deliveries.LongestWaitMilliseconds > 0, $"waited {deliveries.LongestWaitMilliseconds} ms");
        // With a single wait, the longest and the total are the same number.
        Assert.Equal(deliveries.LongestWaitMilliseconds, deliveries.WaitedMilliseconds);
    }

    [Fact]
    public void DueButUnfinished_TheMainThreadDoesTheLateWorkItself_ThenDelivers()
    {
        var (host, requester) = Build(1, 2);
        host.RunFrames(3);
        var ranOn = new List<int>();
        var late = requester.tickets[0];
        // Called while the ticket is due and unfinished. Completing the ticket inside it is what
        // ends the wait, and the recorded thread id shows that it ran on the thread calling Step.
        late.WhileLate = () =>
        {
            ranOn.Add(Environment.CurrentManagedThreadId);
            late.Complete();
        };
        var done = requester.tickets[1];
        // This ticket is already complete when due, so its callback must not run; a -1 in the list
        // would show that it did.
        done.WhileLate = () => ranOn.Add(-1);
        done.Complete();

        host.Step();

        Assert.Equal([(4, "cut 0"), (4, "cut 1")], requester.delivered);
        Assert.Equal([Environment.CurrentManagedThreadId], ranOn);
        Assert.Equal(1, host.Scene.Deliveries.Waits);
    }

    [Fact]
    public void FullFrameBudget_MovesTheRestToTheNextFramesWithRoom_InRequestOrder()
    {
        var (host, requester) = Build(2, 5);
        requester.completeAtOnce = true;
        // Five requests of cost 1 are due on frame 5 with room for 2 a frame, so they spread as 2,
        // 2 and 1 over frames 5, 6 and 7.
        host.Scene.Deliveries.FrameBudget = 2;
        host.RunFrames(10);

        Assert.Equal([(5, "cut 0"), (5, "cut 1"), (6, "cut 2"), (6, "cut 3"), (7, "cut 4")], requester.delivered);
    }

    [Fact]
    public void RequestDearerThanTheBudget_StillLandsAloneOnTheFirstFreeFrame()
    {
        var (host, requester) = Build(2, 3);
        requester.completeAtOnce = true;
        host.Scene.Deliveries.FrameBudget = 4;
        // The 9 does not fit beside the 1 on frame 5 and exceeds the budget of 4 by itself, so it
        // takes frame 6 alone instead of waiting forever. The last 1 would have fitted on frame 5
        // but must not pass the request before it, so it lands on frame 7.
        requester.costs = [1, 9, 1];
        host.RunFrames(10);

        Assert.Equal([(5, "cut 0"), (6, "cut 1"), (7, "cut 2")], requester.delivered);
    }

    [Fact]
    public void LaterRequest_NeverOvertakesOneMovedOnByTheBudget()
    {
        var (host, requester) = Build(2, 4);
        requester.completeAtOnce = true;
        host.Scene.Deliveries.FrameBudget = 1;
        // By cost alone the late request could be fitted in no earlier than frame 9: four requests
        // at one a frame fill frames 5 to 8.
        requester.secondRequestOnFrame = 4;
        host.RunFrames(12);

        // The late request is due on frame 6 but cut 3 still waits for frame 8.
        Assert.Equal([(5, "cut 0"), (6, "cut 1"), (7, "cut 2"), (8, "cut 3"), (9, "late")], requester.delivered);
    }

    [Fact]
    public void WithinTheBudget_EveryRequestStillLandsKFramesLater()
    {
        var (host, requester) = Build(2, 3);
        requester.completeAtOnce = true;
        // The three costs add up to exactly 30, so a frame filled to the limit still counts as
        // within the budget.
        host.Scene.Deliveries.FrameBudget = 30;
        requester.costs = [10, 10, 10];
        host.RunFrames(10);

        Assert.Equal([(5, "cut 0"), (5, "cut 1"), (5, "cut 2")], requester.delivered);
    }

    /// <summary>
    /// The setter itself throws, so a bad budget is caught where it is set and not frames later.
    /// </summary>
    [Fact]
    public void BudgetBelowOne_IsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Scene().Deliveries.FrameBudget = 0);

    /// <summary>
    /// 0 and 3 lie just outside the accepted delays of 1 and 2, so both ends of the range are
    /// tested.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void DelayOutsideOneOrTwoFrames_IsRefused(int k) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Scene().Deliveries.DelayFrames = k);
}
