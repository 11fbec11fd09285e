using System.Text.Json.Serialization;

namespace Starline.Puzzle;

/// <summary>
/// The serializer's compiled type table for what the game writes with <see cref="System.Text.Json.JsonSerializer"/>,
/// so writing needs no reflection (and the game can be compiled ahead of time). Content is read with
/// JsonDocument, whose element-by-element checks give the errors the content files need.
/// </summary>
[JsonSerializable(typeof(string))]
internal sealed partial class BoardJson : JsonSerializerContext;
