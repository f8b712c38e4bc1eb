/*
 * Selects how a field is written and walked; a Reference holds another record's key.
 */
namespace Pellory.Bench.Records;

internal enum FieldKind
{
    Bool,
    Int,
    String,
    IntList,
    StringList,
    Reference,
}
