namespace Game.Weapons;

/// <summary>A function of one float, as a struct so hot paths integrate without a delegate.</summary>
public interface IFloatFunction
{
    float Evaluate(float x);
}

/// <summary>
/// Gauss–Legendre quadrature over [t0, t1]. The tables hold the standard nodes and weights in
/// single precision for the orders 4, 6, 12 and 24 only; every node is stored beside its mirror
/// and the weight is repeated for both, so a sum runs straight over the arrays.
/// </summary>
public static class LegendreGaussIntegral
{
    public static readonly IReadOnlyDictionary<int, float[]> xi_dic = new Dictionary<int, float[]>
    {
        [4] = [-0.339981044f, 0.339981044f, -0.861136312f, 0.861136312f],
        [6] = [-0.238619186f, 0.238619186f, -0.661209386f, 0.661209386f, -0.932469514f, 0.932469514f],
        [12] =
        [
            -0.125233409f, 0.125233409f, -0.367831499f, 0.367831499f, -0.587317954f, 0.587317954f,
            -0.769902674f, 0.769902674f, -0.904117256f, 0.904117256f, -0.981560634f, 0.981560634f,
        ],
        [24] =
        [
            -0.0640568929f, 0.0640568929f, -0.191118867f, 0.191118867f, -0.31504268f, 0.31504268f,
            -0.433793508f, 0.433793508f, -0.545421471f, 0.545421471f, -0.648093652f, 0.648093652f,
            -0.740124192f, 0.740124192f, -0.820001986f, 0.820001986f, -0.886415527f, 0.886415527f,
            -0.938274552f, 0.938274552f, -0.974728556f, 0.974728556f, -0.99518722f, 0.99518722f,
        ],
    };

    public static readonly IReadOnlyDictionary<int, float[]> wi_dic = new Dictionary<int, float[]>
    {
        [4] = [0.652145155f, 0.652145155f, 0.347854845f, 0.347854845f],
        [6] = [0.467913935f, 0.467913935f, 0.360761573f, 0.360761573f, 0.171324492f, 0.171324492f],
        [12] =
        [
            0.249147046f, 0.249147046f, 0.233492537f, 0.233492537f, 0.203167427f, 0.203167427f,
            0.160078329f, 0.160078329f, 0.106939326f, 0.106939326f, 0.0471753364f, 0.0471753364f,
        ],
        [24] =
        [
            0.127938195f, 0.127938195f, 0.125837456f, 0.125837456f, 0.121670473f, 0.121670473f,
            0.115505668f, 0.115505668f, 0.10744427f, 0.10744427f, 0.0976186521f, 0.0976186521f,
            0.0861901615f, 0.0861901615f, 0.0733464814f, 0.0733464814f, 0.0592985849f, 0.0592985849f,
            0.0442774388f, 0.0442774388f, 0.0285313886f, 0.0285313886f, 0.0123412298f, 0.0123412298f,
        ],
    };

    /// <summary>h × Σ wᵢ f(c + h xᵢ) with h = (t1 − t0)/2 and c = (t0 + t1)/2.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No table for that order.</exception>
    public static float Integrate(float t0, float t1, int precision, Func<float, float> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var f = new DelegateFunction(function);
        return Integrate(t0, t1, precision, ref f);
    }

    /// <summary>The same sum for a struct function: no delegate, no allocation.</summary>
    public static float Integrate<TFunction>(float t0, float t1, int precision, ref TFunction function)
        where TFunction : struct, IFloatFunction
    {
        var (xi, wi) = Table(precision);
        float h = (t1 - t0) * 0.5f;
        float c = (t0 + t1) * 0.5f;
        float sum = 0f;
        for (int i = 0; i < xi.Length; i++) sum += wi[i] * function.Evaluate(c + h * xi[i]);
        return h * sum;
    }

    public static bool HasOrder(int precision) => xi_dic.ContainsKey(precision);

    private static (float[] xi, float[] wi) Table(int precision)
    {
        if (xi_dic.TryGetValue(precision, out var xi) && wi_dic.TryGetValue(precision, out var wi)) return (xi, wi);
        throw new ArgumentOutOfRangeException(nameof(precision), precision,
            $"LegendreGaussIntegral has no table for order {precision}; the orders are 4, 6, 12 and 24");
    }

    private readonly struct DelegateFunction(Func<float, float> f) : IFloatFunction
    {
        public float Evaluate(float x) => f(x);
    }
}
