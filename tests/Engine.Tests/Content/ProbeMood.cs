/*
 * Named values for Probe.mood, which starts as Calm, the zero value.
 */
namespace Halvane.Engine.Tests.Content;

public enum ProbeMood
{
    Calm,
    Happy,
    Cross,
}
