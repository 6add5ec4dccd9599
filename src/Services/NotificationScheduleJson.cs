using System.Text.Json.Serialization;

namespace Halvane.Services;

/// <summary>The schedule file's serializer, generated at build time: the first save and read of a run (both in
/// the game's first frame) then spend nothing on describing the types by reflection.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, MaxDepth = 16)]
[JsonSerializable(typeof(NotificationSchedule))]
internal sealed partial class NotificationScheduleJson : JsonSerializerContext;
