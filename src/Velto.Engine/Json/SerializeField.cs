namespace Velto.Engine;

/// <summary>
/// Makes a non-public field a key of its record for <see cref="JsonRecords"/>, the way a public
/// field is (a record that keeps its values private behind properties uses it).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeField : Attribute;
