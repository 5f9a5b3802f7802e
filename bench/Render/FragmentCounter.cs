using Lanecraft.Engine.Raylib.Rendering;

namespace Lanecraft.Bench.Render;

/// <summary>
/// Counts the fragment-shader runs of the frames between <see cref="Begin"/> and <see cref="End"/> with the
/// driver's pipeline statistics (GL_ARB_pipeline_statistics_query, GL_FRAGMENT_SHADER_INVOCATIONS_ARB), read
/// through the system GL library. Where the driver lacks the extension, <see cref="Available"/> is false.
/// </summary>
internal sealed unsafe class FragmentCounter : IDisposable
{
    private const uint FragmentShaderInvocations = 0x82F4;
    private const uint QueryResult = 0x8866;
    private const uint NumExtensions = 0x821D;
    private const uint Extensions = 0x1F03;
    private const string Extension = "GL_ARB_pipeline_statistics_query";

    private readonly SystemGl m_gl = new();
    private readonly delegate* unmanaged<int, uint*, void> m_genQueries;
    private readonly delegate* unmanaged<int, uint*, void> m_deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> m_beginQuery;
    private readonly delegate* unmanaged<uint, void> m_endQuery;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> m_getResult;
    private uint m_query;

    public FragmentCounter()
    {
        var getIntegerv = (delegate* unmanaged<uint, int*, void>)m_gl.Find("glGetIntegerv");
        var getStringi = (delegate* unmanaged<uint, uint, byte*>)m_gl.Find("glGetStringi");
        m_genQueries = (delegate* unmanaged<int, uint*, void>)m_gl.Find("glGenQueries");
        m_deleteQueries = (delegate* unmanaged<int, uint*, void>)m_gl.Find("glDeleteQueries");
        m_beginQuery = (delegate* unmanaged<uint, uint, void>)m_gl.Find("glBeginQuery");
        m_endQuery = (delegate* unmanaged<uint, void>)m_gl.Find("glEndQuery");
        m_getResult = (delegate* unmanaged<uint, uint, ulong*, void>)m_gl.Find("glGetQueryObjectui64v");
        if (getIntegerv == null || getStringi == null || m_genQueries == null || m_beginQuery == null || m_endQuery == null || m_getResult == null) return;
        int count = 0;
        getIntegerv(NumExtensions, &count);
        for (uint i = 0; i < count; i++)
        {
            if (new string((sbyte*)getStringi(Extensions, i)) != Extension) continue;
            uint query;
            m_genQueries(1, &query);
            m_query = query;
            return;
        }
    }

    public bool Available => m_query != 0;

    /// <summary>What the driver says, for the report.</summary>
    public string Source => Available ? Extension + " (GL_FRAGMENT_SHADER_INVOCATIONS_ARB)" : "no pipeline statistics in this driver";

    public void Begin()
    {
        if (Available) m_beginQuery(FragmentShaderInvocations, m_query);
    }

    /// <summary>The fragment-shader runs since <see cref="Begin"/> (waits for the driver), or 0 without the extension.</summary>
    public ulong End()
    {
        if (!Available) return 0;
        m_endQuery(FragmentShaderInvocations);
        ulong result;
        m_getResult(m_query, QueryResult, &result);
        return result;
    }

    public void Dispose()
    {
        if (m_query != 0)
        {
            uint query = m_query;
            m_deleteQueries(1, &query);
        }
        m_gl.Dispose();
    }
}
