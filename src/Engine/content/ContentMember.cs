using System.Reflection;

namespace Nightward.Engine.Content;

/// <summary>
/// A public field or property that content sets, with what the load checks of it: its value's
/// type, and whether it must not be negative or must name a sorting layer (read from its
/// attributes when first asked, then kept).
/// </summary>
internal sealed class ContentMember
{
    private const int Unread = 0, No = 1, Yes = 2;
    private int notNegative;
    private int namesSortingLayer;

    public ContentMember(MemberInfo member)
    {
        Member = member;
        ValueType = member is FieldInfo field ? field.FieldType : ((PropertyInfo)member).PropertyType;
    }

    public MemberInfo Member { get; }
    public Type ValueType { get; }

    public bool NotNegative => Has(ref notNegative, typeof(NotNegativeAttribute), throughOverrides: false);
    public bool NamesSortingLayer => Has(ref namesSortingLayer, typeof(Rendering.SortingLayerNameAttribute), throughOverrides: true);

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo field) field.SetValue(target, value);
        else ((PropertyInfo)Member).SetValue(target, value);
    }

    private bool Has(ref int known, Type attribute, bool throughOverrides)
    {
        int state = Volatile.Read(ref known);
        if (state == Unread)
        {
            // Two games reading it at once both find the same answer.
            bool found = throughOverrides ? Attribute.IsDefined(Member, attribute) : Member.IsDefined(attribute, inherit: true);
            state = found ? Yes : No;
            Volatile.Write(ref known, state);
        }
        return state == Yes;
    }
}
