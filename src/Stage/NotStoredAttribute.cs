namespace Stage;

/// <summary>Runtime state: a copy of a template starts with this field at its class default.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute
{
}
