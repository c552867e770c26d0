using System.Text.Json.Serialization;

namespace Fletch.Engine.Services;

// The services' file read and written through generated code: no reflection over the data's
// types at start-up, which the first read and the first save would otherwise pay.
[JsonSourceGenerationOptions(WriteIndented = true, AllowDuplicateProperties = false)]
[JsonSerializable(typeof(ServicesData))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext;
