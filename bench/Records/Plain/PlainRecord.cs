using System.Text.Json.Serialization;

namespace Pellory.Bench.Records.Plain;

/// <summary>
/// The baseline's model of the data file: plain classes, one per schema, told apart by
/// "_gdeSchema" and filled by System.Text.Json's generated code.
/// </summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "_gdeSchema")]
[JsonDerivedType(typeof(PlainItem), SchemaShape.Item)]
[JsonDerivedType(typeof(PlainChest), SchemaShape.Chest)]
[JsonDerivedType(typeof(PlainDisposableProduct), SchemaShape.DisposableProduct)]
[JsonDerivedType(typeof(PlainReachingProduct), SchemaShape.ReachingProduct)]
[JsonDerivedType(typeof(PlainItemTap), SchemaShape.ItemTap)]
[JsonDerivedType(typeof(PlainItemMixer), SchemaShape.ItemMixer)]
internal abstract class PlainRecord
{
}
