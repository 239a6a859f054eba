using System.Reflection;
using Brightmoor.Platform.Logging;

/// <summary>A base for objects whose public fields and properties are listed and read by name.</summary>
public class PropertyReader
{
    public struct Variable
    {
        public string name;
        public Type type;
    }

    Variable[]? _fields_cache;
    Variable[]? _props_cache;

    /// <summary>The public fields of this object's type, listed once and then kept.</summary>
    public Variable[] getFields() => _fields_cache ??= getFields(GetType());

    /// <summary>The public properties of this object's type, listed once and then kept.</summary>
    public Variable[] getProperties() => _props_cache ??= getProperties(GetType());

    public static Variable[] getFields(Type type) =>
        type.GetFields().Select(f => new Variable { name = f.Name, type = f.FieldType }).ToArray();

    public static Variable[] getProperties(Type type) =>
        type.GetProperties().Select(p => new Variable { name = p.Name, type = p.PropertyType }).ToArray();

    public object? getValue(string name) => Property(name)?.GetValue(this);

    public void setValue(string name, object? value) => Property(name)?.SetValue(this, value);

    PropertyInfo? Property(string name)
    {
        var property = GetType().GetProperty(name);
        if (property == null) Log.Warning("No property " + name + " on " + GetType().Name + ".");
        return property;
    }
}
