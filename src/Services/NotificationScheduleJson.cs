using System.Text.Json.Serialization;

namespace Halvane.Services;

/// <summary>
/// The schedule file's JSON contract, generated at build time: the first save of a run (at the start
/// scene) then costs no reflection over the schedule's types. Same shape as the reflection serializer's.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, MaxDepth = 16)]
[JsonSerializable(typeof(NotificationSchedule))]
internal sealed partial class NotificationScheduleJson : JsonSerializerContext;
