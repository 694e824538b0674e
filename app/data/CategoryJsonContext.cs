using System.Text.Json.Serialization;

namespace App.Data;

/// <summary>
/// The category files' reader, generated at build time: the reflection-based one spent about
/// 15 ms of the start-up describing these types on first use. Reads fields, as the files'
/// types have no properties.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(MutualData.JSONCategoriesClass))]
internal sealed partial class CategoryJsonContext : JsonSerializerContext;
