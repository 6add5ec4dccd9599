/*
 * Checks that PhaseMasks.Of reports the frame phases whose callbacks a Behaviour type overrides,
 * and no others. The nested classes are the cases: no override, one of its own, one inherited plus
 * one of its own, and a method that merely has a matching name.
 */
using Xunit;

namespace Halvane.Engine.Tests.Core;

public class PhaseMaskTests
{
    private class Plain : Behaviour;

    private class Updates : Behaviour
    {
        protected override void OnUpdate()
        {
        }
    }

    // Inherits its base's override and adds its own for another phase.
    private sealed class UpdatesAndLate : Updates
    {
        protected override void OnLateUpdate()
        {
        }
    }

    private class FixedOnly : Behaviour
    {
        protected override void OnFixedUpdate()
        {
        }
    }

    // A method that only shares the name is not an override.
    private sealed class SameNameOnly : Behaviour
    {
#pragma warning disable CA1822, IDE0060 // It is there only to be passed over.
        public void OnUpdate(int frames)
        {
        }
#pragma warning restore CA1822, IDE0060
    }

    /// <summary>
    /// The masks travel as int and are cast back in the test. Phases combine by bitwise or, so
    /// UpdatesAndLate expects the inherited Update bit as well as its own.
    /// </summary>
    public static TheoryData<Type, int> Cases => new()
    {
        { typeof(Plain), (int)PhaseMask.None },
        { typeof(Updates), (int)PhaseMask.Update },
        { typeof(UpdatesAndLate), (int)(PhaseMask.Update | PhaseMask.LateUpdate) },
        { typeof(FixedOnly), (int)PhaseMask.FixedUpdate },
        { typeof(SameNameOnly), (int)PhaseMask.None },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_type_joins_only_the_phases_it_overrides(Type type, int expected) => Assert.Equal((PhaseMask)expected, PhaseMasks.Of(type));
}
