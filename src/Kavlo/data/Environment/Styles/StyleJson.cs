/*
 * Turns the JSON style files into style objects and caches the sprites they name. ReadStyles
 * indexes the styles by name, follows each one's "Base" links, merges the palettes along that
 * chain with ReadPalette, then has Populate write every link's values onto one new object, the
 * furthest base first. Populate and Read call each other to go down into nested records, while
 * ParseColor and StyleSprites.Get resolve colours and sprites on the way. The sprite cache is
 * static, so each access to it takes a lock.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kavlo.Runtime;

namespace Kavlo.Core.Environment.Styles
{
    /// <summary>
    /// Fills style records from the JSON style files. A colour is "#RRGGBB[AA]" or a palette
    /// reference "@name" (optionally "@name*0.5" to scale its alpha); a sprite is its name.
    /// Missing keys keep what is there, so a style can start from another one.
    /// </summary>
    internal static class StyleJson
    {
        /// <summary>
        /// Matches keys to public fields by exact name, case included. The field's current value is
        /// handed to Read, so a nested record is extended in place and the values a base style gave
        /// it survive.
        /// </summary>
        public static void Populate(object target, JsonElement json, IReadOnlyDictionary<string, Color> palette, string where)
        {
            if (json.ValueKind != JsonValueKind.Object) throw new FormatException(where + ": expected an object");
            var type = target.GetType();
            foreach (var prop in json.EnumerateObject())
            {
                var field = type.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
                // "Name" is skipped here as well: it is a property of StyleAsset, not a field, and
                // ReadStyles sets it.
                if (field == null) continue; // keys such as "Base" and "Palette" are not record fields
                field.SetValue(target, Read(field.FieldType, field.GetValue(target), prop.Value, palette, where + "." + prop.Name));
            }
        }

        static object Read(Type type, object current, JsonElement v, IReadOnlyDictionary<string, Color> palette, string where)
        {
            if (type == typeof(Color)) return ParseColor(v.GetString(), palette, where);
            if (type == typeof(Sprite)) return StyleSprites.Get(v.GetString());
            if (type == typeof(int)) return v.GetInt32();
            if (type == typeof(float)) return v.GetSingle();
            if (type == typeof(string)) return v.GetString();
            if (type == typeof(bool)) return v.GetBoolean();
            // The tests above must stay ahead of this one: string is a class too and would be
            // taken for a nested record here.
            if (type.IsClass)
            {
                var obj = current ?? Activator.CreateInstance(type);
                Populate(obj, v, palette, where);
                return obj;
            }
            throw new FormatException(where + ": unsupported field type " + type.Name);
        }

        public static Color ParseColor(string text, IReadOnlyDictionary<string, Color> palette, string where)
        {
            if (string.IsNullOrEmpty(text)) throw new FormatException(where + ": empty colour");
            if (text[0] == '@')
            {
                var key = text.Substring(1);
                float alpha = 1f;
                int star = key.IndexOf('*');
                if (star >= 0)
                {
                    // The invariant culture keeps "0.5" readable on devices whose language writes
                    // a decimal comma.
                    alpha = float.Parse(key.Substring(star + 1), CultureInfo.InvariantCulture);
                    key = key.Substring(0, star);
                }
                if (palette == null || !palette.TryGetValue(key, out var c)) throw new FormatException(where + ": no palette colour '" + key + "'");
                return c.WithAlpha(c.A * alpha);
            }
            if (!Color.TryParseHtml(text, out var parsed)) throw new FormatException(where + ": bad colour '" + text + "'");
            return parsed;
        }

        public static Dictionary<string, Color> ReadPalette(JsonElement style, Dictionary<string, Color> inherited, string where)
        {
            var palette = inherited == null ? new Dictionary<string, Color>(StringComparer.Ordinal) : new Dictionary<string, Color>(inherited, StringComparer.Ordinal);
            if (style.TryGetProperty("Palette", out var p))
                foreach (var entry in p.EnumerateObject())
                    palette[entry.Name] = ParseColor(entry.Value.GetString(), palette, where + ".Palette." + entry.Name);
            return palette;
        }

        /// <summary>The style objects of a library file by name, each with the chain of styles it starts from resolved.</summary>
        public static List<T> ReadStyles<T>(JsonElement root, string file, Action<T, string> afterFill = null) where T : StyleAsset, new()
        {
            // All styles are indexed before any is built, so a style may start from one that
            // stands later in the file.
            var byName = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            var order = new List<string>();
            foreach (var s in root.GetProperty("Styles").EnumerateArray())
            {
                var name = s.GetProperty("Name").GetString();
                if (string.IsNullOrEmpty(name) || !byName.TryAdd(name, s)) throw new FormatException(file + ": missing or repeated style name '" + name + "'");
                order.Add(name);
            }
            var result = new List<T>();
            foreach (var name in order)
            {
                var chain = new List<JsonElement>();
                var seen = new HashSet<string>(StringComparer.Ordinal);
                // If C starts from B and B from A, the walk visits C, B, A, and inserting at the
                // front leaves A, B, C. The set of seen names stops a loop of bases from running
                // forever.
                for (var n = name; n != null;)
                {
                    if (!seen.Add(n)) throw new FormatException(file + ": style '" + name + "' starts from itself");
                    if (!byName.TryGetValue(n, out var e)) throw new FormatException(file + ": style '" + name + "' starts from unknown '" + n + "'");
                    chain.Insert(0, e);
                    n = e.TryGetProperty("Base", out var b) ? b.GetString() : null;
                }
                Dictionary<string, Color> palette = null;
                foreach (var e in chain) palette = ReadPalette(e, palette, file + ":" + name);
                var style = new T { Name = name };
                foreach (var e in chain) Populate(style, e, palette, file + ":" + name);
                // Runs once the whole chain is applied, which lets LoadDices paint its sprites
                // from the final material.
                afterFill?.Invoke(style, name);
                result.Add(style);
            }
            return result;
        }
    }

    /// <summary>Sprites named by the styles: a registered sprite at "Sprites/" + name, else a named stand-in the interface draws itself.</summary>
    public static class StyleSprites
    {
        static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

        public static Sprite Get(string name)
        {
            if (string.IsNullOrEmpty(name)) return null;
            lock (Cache)
            {
                if (Cache.TryGetValue(name, out var s) && s.Alive()) return s;
                s = Resources.Load<Sprite>("Sprites/" + name) ?? new Sprite(Texture2D.White, name);
                Cache[name] = s;
                return s;
            }
        }

        /// <summary>
        /// Replaces what Get had cached under this name; code that already holds the earlier sprite
        /// keeps it.
        /// </summary>
        internal static void Put(Sprite sprite)
        {
            lock (Cache) Cache[sprite.Name] = sprite;
        }
    }
}
