/*
 * Proves that disposing an engine test fails when a component leaves a handler on a static event.
 * Fixture is built and disposed by hand inside the test, so its failure can be caught.
 */
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class AuditTests
{
    public static class Notifier
    {
        public static event Action? OnSomething;

        public static void Clear() => OnSomething = null;

        public static void Raise() => OnSomething?.Invoke();
    }

    private sealed class ForgetfulListener : Component
    {
        /// <summary>
        /// Subscribes with no matching OnDisable, which is the leak the audit must find.
        /// </summary>
        protected override void OnEnable() => Notifier.OnSomething += Heard;

        private void Heard() { }
    }

    private sealed class Fixture : EngineTest
    {
        public void Populate() => Create().AddComponent<ForgetfulListener>();
    }

    [Fact]
    public void AWorldThatLeavesASubscriberBehindFailsItsTest()
    {
        var fixture = new Fixture();
        fixture.Populate();
        try
        {
            var e = Assert.Throws<InvalidOperationException>(fixture.Dispose);
            Assert.Contains("OnSomething", e.Message);
        }
        finally
        {
            // The event is static and outlives the fixture, so the handler must go even when an
            // assertion fails.
            Notifier.Clear();
        }
    }
}
