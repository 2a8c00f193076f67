namespace Brawnix.Engine.Diagnostics;

/// <summary>What a traced piece of work was.</summary>
public enum TraceKind : byte
{
    /// <summary>A content file parsed into an asset other than those below.</summary>
    Asset,

    /// <summary>An object template parsed (meshes built from their descriptions).</summary>
    Template,

    /// <summary>An engine scene parsed.</summary>
    Scene,

    /// <summary>A UI package registered.</summary>
    Package,

    /// <summary>A panel or view built from its package item.</summary>
    Panel,

    /// <summary>An object made from a template.</summary>
    Instantiate,

    /// <summary>A mesh sent to the GPU.</summary>
    MeshUpload,

    /// <summary>New characters rasterised into a glyph atlas.</summary>
    Glyphs,

    /// <summary>A picture decoded or sent to the GPU.</summary>
    Texture,

    /// <summary>A shader compiled.</summary>
    Shader,

    /// <summary>A sound clip decoded or loaded.</summary>
    Sound,

    /// <summary>A garbage collection (its pause).</summary>
    Gc,
}
