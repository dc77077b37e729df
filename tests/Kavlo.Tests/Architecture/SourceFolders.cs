/*
 * Maps types to source paths by reading the portable PDB with System.Reflection.Metadata and
 * resolving its tokens against the loaded module. A first pass goes through the methods' debug
 * information; a second fills in types that have no method bodies, such as enums and many
 * interfaces. Both passes key the result by TypeReferences.Owner, and the first path found for an
 * owner is kept.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Kavlo.Tests.Architecture
{
    /// <summary>The source file each type of an assembly was compiled from, read from its portable PDB.</summary>
    static class SourceFolders
    {
        // Custom debug information that names the documents of types without method bodies.
        static readonly Guid TypeDefinitionDocuments = new Guid("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

        /// <summary>
        /// Needs the PDB beside the assembly under the same name; without it File.OpenRead throws.
        /// A type that neither pass can place is absent from the result.
        /// </summary>
        public static Dictionary<Type, string> FilesOf(Assembly assembly)
        {
            var files = new Dictionary<Type, string>();
            var pdbPath = Path.ChangeExtension(assembly.Location, ".pdb");
            using var stream = File.OpenRead(pdbPath);
            using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
            var pdb = provider.GetMetadataReader();
            var module = assembly.ManifestModule;

            foreach (var handle in pdb.MethodDebugInformation)
            {
                var info = pdb.GetMethodDebugInformation(handle);
                var doc = info.Document;
                // A method whose code spans several files has no single document, so its first
                // sequence point decides. A method without sequence points gives a nil document
                // again and is skipped.
                if (doc.IsNil)
                {
                    var first = info.GetSequencePoints().FirstOrDefault();
                    doc = first.Document;
                }
                if (doc.IsNil) continue;
                MethodBase method;
                // A method's debug row has the same number as its definition row, so the handle
                // converts straight into a token the module can resolve.
                try { method = module.ResolveMethod(MetadataTokens.GetToken(handle.ToDefinitionHandle())); }
                catch (ArgumentException) { continue; }
                if (method?.DeclaringType == null) continue;
                var owner = TypeReferences.Owner(method.DeclaringType);
                if (!files.ContainsKey(owner)) files[owner] = pdb.GetString(pdb.GetDocument(doc).Name);
            }

            foreach (var cdiHandle in pdb.CustomDebugInformation)
            {
                var cdi = pdb.GetCustomDebugInformation(cdiHandle);
                if (pdb.GetGuid(cdi.Kind) != TypeDefinitionDocuments || cdi.Parent.Kind != HandleKind.TypeDefinition) continue;
                Type type;
                try { type = module.ResolveType(MetadataTokens.GetToken(cdi.Parent)); }
                catch (ArgumentException) { continue; }
                var blob = pdb.GetBlobReader(cdi.Value);
                if (blob.RemainingBytes == 0) continue;
                // The blob is a list of compressed document row numbers; only the first is read,
                // so a type spread over several files gets one path.
                var docHandle = MetadataTokens.DocumentHandle(blob.ReadCompressedInteger());
                var owner = TypeReferences.Owner(type);
                if (!files.ContainsKey(owner)) files[owner] = pdb.GetString(pdb.GetDocument(docHandle).Name);
            }
            return files;
        }
    }
}
