using System.Diagnostics.CodeAnalysis;
using static Lumwick.Orvu.SubAppSys.SegmentKeyInfo;
using static Lumwick.Orvu.SubAppSys.SubAppManUtil;

namespace Lumwick.Orvu.SubAppSys;

public partial class BundleSubAppDataModel
{
    /// <summary>One sub-app as the server offers it. Fill it before the first lookup; from then on it is only read.</summary>
    public partial class SubAppModel
    {
        private const int MostSegmentsToScan = 10;

        /// <summary>The server's own identifier of this record.</summary>
        public string? Guid;

        public string Id = "";
        public string? Name;
        public string? CoverImageUrl;
        public string? Entry;
        public string VersionCode = DottedVersion.None;

        /// <summary>The lowest version of the main sub-app that can run this one.</summary>
        public string LowestMainVersion = DottedVersion.None;

        public KeyResourceModel? DefaultResource;
        public KeyResourceModel? CodeResource;
        public string[]? StructFileUrls;
        public KeyResourceModel[] LangResources = [];
        public KeyResourceModel[] SegmentResources = [];
        public string[]? Tags;

        private Dictionary<string, KeyResourceModel[]>? _segResourceMap;

        /// <summary>The digest of the whole segment list. While it stays the same, a cached list is kept.</summary>
        public string? SegmentResMD5 { get; set; }

        public string? ExtraData { get; set; }

        /// <summary>
        /// Whether segments are found through a map by name, in which letter case counts. A long list gets one here.
        /// </summary>
        [MemberNotNullWhen(true, nameof(_segResourceMap))]
        public bool UseMap
        {
            get
            {
                if (_segResourceMap is null && SegmentResources.Length > MostSegmentsToScan)
                    GenerateResourceMap();

                return _segResourceMap is not null;
            }
        }

        internal bool HasExtraSegments => Tags?.Contains(SegmentsDownloadUtil.TAG_SPECIAL_SEGMENTS) ?? false;

        /// <summary>A resource whose key is no segment key is left out.</summary>
        public void GenerateResourceMap() => _segResourceMap = SegmentResources
            .Where(resource => IsValidSegmentFormat(resource.Key))
            .GroupBy(resource => resource.KeyInfo.SegmentName.ToString())
            .ToDictionary(segment => segment.Key, segment => segment.ToArray());

        /// <summary>The language's piece of a segment or, without a segment name, the language's package.</summary>
        public KeyResourceModel? GetResource(ReadOnlySpan<char> lang, ReadOnlySpan<char> segmentName)
        {
            if (lang is PART_DEFAULT or PART_CODE)
                return GetResourceByFullName(lang);

            if (segmentName.IsWhiteSpace())
                return WithKey(LangResources, lang);

            foreach (var resource in UseMap ? Mapped(segmentName) : SegmentResources)
            {
                if (CheckKeyMatches(lang, segmentName, resource.Key))
                    return resource;
            }

            return null;
        }

        /// <exception cref="InvalidCastException">The key is no segment key.</exception>
        public bool CheckKeyMatches(ReadOnlySpan<char> lang, ReadOnlySpan<char> segmentName, ReadOnlySpan<char> key) =>
            Same(GetPiece(key, PieceType.Language), lang) && Same(GetPiece(key, PieceType.SegmentName), segmentName);

        public KeyResourceModel? GetResourceByFullName(ReadOnlySpan<char> fullName) => fullName switch
        {
            PART_DEFAULT => DefaultResource,
            PART_CODE => CodeResource,
            _ when !NamesSegment(fullName) => WithKey(LangResources, fullName),
            _ => WithKey(UseMap ? Mapped(GetPiece(fullName, PieceType.SegmentName)) : SegmentResources, fullName),
        };

        /// <summary>The pieces of a segment that serve in the device's language.</summary>
        public IEnumerable<KeyResourceModel> GetSegmentResource(string? segmentName)
        {
            var pieces = UseMap
                ? Mapped(segmentName)
                : SegmentResources.Where(piece => IsValidSegmentFormat(piece.Key)
                    && Same(piece.KeyInfo.SegmentName, segmentName));
            return pieces.Where(CheckSegmentLanguage);
        }

        public bool CheckSegmentLanguage(KeyResourceModel krm) =>
            Same(krm.KeyInfo.Language, PART_DEFAULT) || Same(krm.KeyInfo.Language, Sys.Info.Language);

        /// <summary>Whether the resource has a size, a hash and an address.</summary>
        public bool IsValidResource([NotNullWhen(true)] ResourceModel? resModel) =>
            resModel is { FileSize: > 0, FileHash.Length: > 0, DownloadUrls.Length: > 0 };

        /// <summary>The bytes of an install without segments.</summary>
        public long GetSizeTotal() =>
            (DefaultResource?.FileSize ?? 0) + (CodeResource?.FileSize ?? 0)
            + (WithKey(LangResources, Sys.Info.Language)?.FileSize ?? 0);

        public long GetSegmentSizeTotal(string segmentName) => GetSegmentResource(segmentName).Sum(piece => piece.FileSize);

        private static bool Same(ReadOnlySpan<char> a, ReadOnlySpan<char> b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

        private static KeyResourceModel? WithKey(KeyResourceModel[] resources, ReadOnlySpan<char> key)
        {
            foreach (var resource in resources)
            {
                if (Same(resource.Key, key))
                    return resource;
            }

            return null;
        }

        private KeyResourceModel[] Mapped(ReadOnlySpan<char> segmentName) =>
            _segResourceMap!.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(segmentName, out var pieces) ? pieces : [];
    }
}
