/*
 * Checks the set of flags that ComponentCallbackTable.For gives for a component type. The small
 * classes differ in what they override, inherit or merely name alike, and the Classes table pairs
 * each with its expected flags for the single theory. Only the types are used: no component is
 * created and no frame runs.
 */
namespace Nightward.Engine.Tests.Core;

/// <summary>Which moments of the frame the engine calls a component class at: those it overrides, at any level of its class chain.</summary>
public class LifecycleMomentsTests
{
    private sealed class NoMoments : Component
    {
    }

    private class UpdatesAndStays : Component
    {
        protected override void Update() { }
        /// <summary>
        /// Staying in a trigger here and entering one in TheRest are both expected to give the one
        /// Triggers flag, so the flag does not tell which of the methods is overridden.
        /// </summary>
        protected override void OnTriggerStay(Collider other) { }
    }

    /// <summary>
    /// Declares nothing itself, so its flags can only come from looking further up the class chain.
    /// </summary>
    private sealed class InheritsItsMoments : UpdatesAndStays
    {
    }

    private sealed class AddsAStart : UpdatesAndStays
    {
        protected override void Start() { }
        protected override void OnTriggerExit(Collider other) { }
    }

    /// <summary>
    /// The word new hides the base method, and the other two have different parameters, so none of
    /// them replaces a virtual method. A lookup by name alone would wrongly report Update,
    /// LateUpdate and Start.
    /// </summary>
    private sealed class NamesWithoutOverriding : Component
    {
        public new void Update() { }
        public void LateUpdate(int times) { }
        public static void Start(string text) { }
    }

    private sealed class TheRest : Component
    {
        protected override void FixedUpdate() { }
        protected override void LateUpdate() { }
        protected override void OnApplicationFocus(bool focused) { }
        protected override void OnCollisionEnter(Collision collision) { }
        protected override void OnWillRenderObject() { }
        protected override void OnTriggerEnter(Collider other) { }
    }

    public static TheoryData<Type, ComponentCallbacks> Classes => new()
    {
        { typeof(NoMoments), ComponentCallbacks.None },
        { typeof(UpdatesAndStays), ComponentCallbacks.Update | ComponentCallbacks.Triggers },
        { typeof(InheritsItsMoments), ComponentCallbacks.Update | ComponentCallbacks.Triggers },
        { typeof(AddsAStart), ComponentCallbacks.Update | ComponentCallbacks.Triggers | ComponentCallbacks.Start },
        { typeof(NamesWithoutOverriding), ComponentCallbacks.None },
        { typeof(TheRest), ComponentCallbacks.FixedUpdate | ComponentCallbacks.LateUpdate | ComponentCallbacks.Focus
            | ComponentCallbacks.Collisions | ComponentCallbacks.WillRender | ComponentCallbacks.Triggers },
    };

    [Theory]
    [MemberData(nameof(Classes))]
    public void A_class_is_called_at_the_moments_it_or_a_class_under_it_overrides(Type type, ComponentCallbacks moments)
    {
        Assert.Equal(moments, ComponentCallbackTable.For(type));
    }
}
