/*
 * Collects the types a given type depends on, by reflection over its declarations and by decoding
 * the IL of its method bodies. Of walks the type and its nested types with a stack and merges what
 * OfOne finds for each. OfOne feeds signatures, attributes and locals to a local Add function,
 * which reduces each type to its outermost owner, and hands the same function to AddAttribute and
 * ScanIL. The results hold only owners, so a use of a nested type shows up as a use of the type
 * around it.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Kavlo.Tests.Architecture
{
    /// <summary>Every type a type uses: its signatures, attributes, locals, and what its method bodies touch.</summary>
    static class TypeReferences
    {
        /// <summary>
        /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq,
        /// 0xFE01, is stored as -511. ScanIL must build its lookup key the same way.
        /// </summary>
        static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null))
            .ToDictionary(o => o.Value);

        /// <summary>
        /// DeclaredOnly leaves inherited members out, so a type isn't charged with what its base
        /// class uses; the base type itself is added separately.
        /// </summary>
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        /// <summary>The outermost declaring type: lambdas, iterators and nested types count as their owner.</summary>
        public static Type Owner(Type t)
        {
            while (t.DeclaringType != null) t = t.DeclaringType;
            return t;
        }

        /// <summary>What a type and all its nested types (closures, state machines) use, by owner.</summary>
        public static HashSet<Type> Of(Type type)
        {
            var found = new HashSet<Type>();
            var pending = new Stack<Type>();
            pending.Push(type);
            while (pending.Count > 0)
            {
                var t = pending.Pop();
                found.UnionWith(OfOne(t));
                // Nested types are pushed in turn, so a closure inside a nested class is reached
                // too, at whatever depth.
                foreach (var n in t.GetNestedTypes(All)) pending.Push(n);
            }
            return found;
        }

        static HashSet<Type> OfOne(Type type)
        {
            var found = new HashSet<Type>();
            void Add(Type t)
            {
                if (t == null) return;
                // Arrays, by-ref and pointer types are unwrapped to their element first.
                // List<Foo[]>, for instance, ends up adding List<> and Foo.
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                if (t.IsGenericParameter) return;
                if (t.IsConstructedGenericType)
                {
                    Add(t.GetGenericTypeDefinition());
                    foreach (var a in t.GetGenericArguments()) Add(a);
                    return;
                }
                found.Add(Owner(t));
            }

            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            foreach (var a in type.GetCustomAttributesData()) AddAttribute(a, Add);
            foreach (var f in type.GetFields(All)) { Add(f.FieldType); foreach (var a in f.GetCustomAttributesData()) AddAttribute(a, Add); }
            foreach (var p in type.GetProperties(All)) Add(p.PropertyType);
            foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType);
            var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
            foreach (var m in methods)
            {
                if (m is MethodInfo mi) Add(mi.ReturnType);
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                foreach (var a in m.GetCustomAttributesData()) AddAttribute(a, Add);
                MethodBody body;
                // Fetching a body can throw; the method's signature and attributes are already
                // recorded by then, so only its locals and IL are passed over.
                try { body = m.GetMethodBody(); } catch { continue; }
                if (body == null) continue;
                foreach (var l in body.LocalVariables) Add(l.LocalType);
                ScanIL(m, body.GetILAsByteArray(), Add);
            }
            return found;
        }

        static void AddAttribute(CustomAttributeData a, Action<Type> add)
        {
            add(a.AttributeType);
            // A typeof(...) passed to an attribute, by position or by name, counts as a use as
            // well.
            foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                if (arg.Value is Type t) add(t);
        }

        static void ScanIL(MethodBase m, byte[] il, Action<Type> add)
        {
            var module = m.Module;
            // Tokens inside generic code can refer to type parameters, and ResolveMember needs the
            // enclosing type's and method's arguments to resolve those.
            Type[] typeArgs = m.DeclaringType != null && m.DeclaringType.IsGenericType ? m.DeclaringType.GetGenericArguments() : null;
            Type[] methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
            int i = 0;
            while (i < il.Length)
            {
                short value = il[i++];
                // 0xFE is the prefix of two-byte opcodes; the cast to short gives the same
                // negative number as the table's key.
                if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
                // Without the opcode the operand's length is unknown and every later offset would
                // be wrong, so the scan stops here and keeps what it has found.
                if (!OpCodesByValue.TryGetValue(value, out var op)) return;
                switch (op.OperandType)
                {
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget:
                    case OperandType.ShortInlineI:
                    case OperandType.ShortInlineVar: i += 1; break;
                    case OperandType.InlineVar: i += 2; break;
                    case OperandType.InlineI8:
                    case OperandType.InlineR: i += 8; break;
                    // A switch operand is a count followed by that many four-byte targets: three
                    // targets skip 4 + 12 = 16 bytes.
                    case OperandType.InlineSwitch: { int n = BitConverter.ToInt32(il, i); i += 4 + 4 * n; break; }
                    case OperandType.InlineMethod:
                    case OperandType.InlineField:
                    case OperandType.InlineType:
                    case OperandType.InlineTok:
                        {
                            int token = BitConverter.ToInt32(il, i);
                            // Moves past the token before resolving it, so a token that fails to
                            // resolve still leaves the scan at the next instruction.
                            i += 4;
                            try
                            {
                                var member = module.ResolveMember(token, typeArgs, methodArgs);
                                if (member is Type t) add(t);
                                else
                                {
                                    // For a method or field the declaring type is the dependency;
                                    // it may be null for a module-level member, which Add ignores.
                                    add(member.DeclaringType);
                                    if (member is FieldInfo f) add(f.FieldType);
                                    if (member is MethodInfo mi && mi.IsGenericMethod) foreach (var g in mi.GetGenericArguments()) add(g);
                                }
                            }
                            catch (Exception e) when (e is ArgumentException || e is TypeLoadException || e is FileNotFoundException || e is BadImageFormatException) { }
                            break;
                        }
                    // The remaining operand kinds, such as long branches, 32-bit integers,
                    // strings, signatures and short floats, take four bytes.
                    default: i += 4; break;
                }
            }
        }
    }
}
