using Microsoft.Extensions.Logging;

namespace Halvane.Engine;

/// <summary>One line kept by <see cref="MemoryLog"/>.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
