using System.Text.Json.Serialization;

namespace Furrow.Game.Replays;

[JsonSerializable(typeof(ReplayHeader))]
[JsonSourceGenerationOptions(WriteIndented = false)]
internal sealed partial class ReplayJson : JsonSerializerContext;
