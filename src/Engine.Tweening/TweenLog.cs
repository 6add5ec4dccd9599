/*
 * Logs the exceptions that TweenRunner.Invoke catches from tween callbacks.
 */
using Microsoft.Extensions.Logging;

namespace Halvane.Tweening;

/// <summary>Log messages of the tweening library.</summary>
internal static partial class TweenLog
{
    /// <summary>
    /// The logging source generator supplies the body; Invoke skips the call when its Logger is
    /// null.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "A tween callback threw; the tween carries on")]
    internal static partial void CallbackFailed(ILogger logger, Exception exception);
}
