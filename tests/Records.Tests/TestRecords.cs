using System.Numerics;

namespace GameData.Tests;

// Records declared for the tests: one of every field type, one with references (its own schema
// and another), and one with a "Key" column whose schema order differs from its declaration.

[Schema("Sample")]
public partial class SampleRecord : DataRecord
{
    [Field] public partial bool Flag { get; set; }
    [Field] public partial int Count { get; set; }
    [Field] public partial float Rate { get; set; }
    [Field] public partial string? Name { get; set; }
    [Field] public partial List<int>? Numbers { get; set; }
    [Field] public partial List<float>? Weights { get; set; }
    [Field] public partial List<string>? Tags { get; set; }
    [Field] public partial List<Vector2>? Points { get; set; }
}

[Schema("Link")]
public partial class LinkRecord : DataRecord
{
    [Field] public partial int Level { get; set; }
    [Field] public partial LinkRecord? Next { get; set; }
    [Field] public partial SampleRecord? Sample { get; set; }
    [Field(ShallowClone = true)] public partial LinkRecord? Shallow { get; set; }
    [Field] public partial List<int>? Steps { get; set; }
}

[Schema("Keyed", SchemaOrder = new[] { "Title", "Key", "Amount" })]
public partial class KeyedRecord : DataRecord
{
    [Field] public partial int Amount { get; set; }
    [Field] public new partial string? Key { get; set; }
    [Field] public partial string? Title { get; set; }
}
