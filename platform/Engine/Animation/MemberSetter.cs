using System.Linq.Expressions;
using System.Reflection;

namespace Paradrop.Engine;

/// <summary>
/// Compiled setters for a float, int or bool member of a component, reached through a path of
/// fields and properties ("flyLerp", "Material.Color.a"). Struct members along the path are
/// written back, so a colour's alpha can be animated. Built once per (type, path).
/// </summary>
internal static class MemberSetter
{
    static readonly Dictionary<(Type, string), Action<Component, float>?> cache = new();

    public static Action<Component, float>? For(Type componentType, string path)
    {
        lock (cache)
        {
            if (cache.TryGetValue((componentType, path), out var s)) return s;
            try { s = Build(componentType, path); }
            catch (Exception) { s = null; }
            cache[(componentType, path)] = s;
            return s;
        }
    }

    static Action<Component, float>? Build(Type type, string path)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        var parts = path.Split('.');
        var vars = new List<ParameterExpression>();
        var body = new List<Expression>();
        // Load each step of the path into a local; the last member is assigned; then struct
        // locals are stored back into their owners from the inside out.
        var owner = Expression.Variable(type, "o0");
        vars.Add(owner);
        body.Add(Expression.Assign(owner, Expression.Convert(c, type)));
        var members = new List<MemberInfo>();
        var owners = new List<ParameterExpression> { owner };
        Type cur = type;
        for (int i = 0; i < parts.Length; i++)
        {
            var mi = (MemberInfo?)cur.GetField(parts[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                     ?? cur.GetProperty(parts[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (mi == null) return null;
            members.Add(mi);
            var mt = mi is FieldInfo f ? f.FieldType : ((PropertyInfo)mi).PropertyType;
            if (i < parts.Length - 1)
            {
                var local = Expression.Variable(mt, "o" + (i + 1));
                vars.Add(local);
                body.Add(Expression.Assign(local, Expression.MakeMemberAccess(owners[i], mi)));
                if (!mt.IsValueType)
                {
                    // A null owner along the path (no material yet) makes the write a no-op.
                    body.Add(Expression.IfThen(Expression.Equal(local, Expression.Constant(null, mt)), Expression.Return(Expression.Label("end"))));
                }
                owners.Add(local);
                cur = mt;
            }
            else
            {
                Expression value = mt == typeof(float) ? v
                    : mt == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, v), typeof(int))
                    : mt == typeof(bool) ? Expression.GreaterThan(v, Expression.Constant(0.5f))
                    : mt == typeof(double) ? Expression.Convert(v, typeof(double))
                    : null!;
                if (value == null) return null;
                if (mi is PropertyInfo { CanWrite: false }) return null;
                body.Add(Expression.Assign(Expression.MakeMemberAccess(owners[i], mi), value));
            }
        }
        for (int i = parts.Length - 2; i >= 0; i--)
        {
            var local = owners[i + 1];
            if (!local.Type.IsValueType) continue;
            var mi = members[i];
            if (mi is PropertyInfo { CanWrite: false }) return null;
            body.Add(Expression.Assign(Expression.MakeMemberAccess(owners[i], mi), local));
        }
        // Re-target the early returns to one label at the end.
        var end = Expression.Label("end");
        var rewritten = new ReturnRewriter(end).VisitAndConvert(body.AsReadOnly(), nameof(Build));
        var block = Expression.Block(vars, rewritten.Append(Expression.Label(end)));
        return Expression.Lambda<Action<Component, float>>(block, c, v).Compile();
    }

    sealed class ReturnRewriter(LabelTarget end) : ExpressionVisitor
    {
        protected override Expression VisitGoto(GotoExpression node) => Expression.Return(end);
    }
}
