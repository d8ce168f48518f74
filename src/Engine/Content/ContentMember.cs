using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>A field or property that content may set on a component: public, readable and writable.</summary>
public sealed class ContentMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    internal ContentMember(FieldInfo field) { _field = field; Name = field.Name; Type = field.FieldType; }
    internal ContentMember(PropertyInfo property) { _property = property; Name = property.Name; Type = property.PropertyType; }

    public string Name { get; }
    public Type Type { get; }

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
