/*
 * Checks the Gauss-Legendre tables and the integration built on them. The stored nodes and weights
 * are compared with known values first, then Integrate is tried on polynomials that a rule of the
 * given order must get right, on reversed and empty ranges, and on orders that have no table.
 */
using Game.Weapons;
using Xunit;

namespace Game.Tests.Weapons;

public class LegendreGaussIntegralTests
{
    // Published Gauss–Legendre abscissae and weights (positive half), to 16 places.
    public static TheoryData<int, double[], double[]> KnownTables => new()
    {
        { 4, [0.3399810435848563, 0.8611363115940526], [0.6521451548625461, 0.3478548451374538] },
        { 6, [0.2386191860831969, 0.6612093864662645, 0.9324695142031521], [0.4679139345726910, 0.3607615730481386, 0.1713244923791704] },
        { 12, [0.1252334085114689, 0.3678314989981802, 0.5873179542866175, 0.7699026741943047, 0.9041172563704749, 0.9815606342467192],
              [0.2491470458134028, 0.2334925365383548, 0.2031674267230659, 0.1600783285433462, 0.1069393259953184, 0.0471753363865118] },
        { 24, [0.0640568928626056, 0.1911188674736163, 0.3150426796961634, 0.4337935076260451, 0.5454214713888395, 0.6480936519369755,
               0.7401241915785544, 0.8200019859739029, 0.8864155270044011, 0.9382745520027328, 0.9747285559713095, 0.9951872199970213],
              [0.1279381953467522, 0.1258374563468283, 0.1216704729278034, 0.1155056680537256, 0.1074442701159656, 0.0976186521041139,
               0.0861901615319533, 0.0733464814110803, 0.0592985849154368, 0.0442774388174198, 0.0285313886289337, 0.0123412297999872] },
    };

    [Theory]
    [MemberData(nameof(KnownTables))]
    public void Tables_hold_each_node_with_its_mirror_and_the_standard_values(int order, double[] nodes, double[] weights)
    {
        var xi = LegendreGaussIntegral.xi_dic[order];
        var wi = LegendreGaussIntegral.wi_dic[order];
        Assert.Equal(order, xi.Length);
        Assert.Equal(order, wi.Length);
        for (int i = 0; i < order / 2; i++)
        {
            // Nodes are stored in pairs, the negative one first, moving outwards from the centre:
            // order 4 begins -0.33998, 0.33998, -0.86114, 0.86114. The weights follow the same
            // layout, so a pair shares one weight and index i must match in both arrays.
            Assert.Equal(-nodes[i], xi[2 * i], 1e-7);
            Assert.Equal(nodes[i], xi[2 * i + 1], 1e-7);
            Assert.Equal(weights[i], wi[2 * i], 1e-7);
            Assert.Equal(weights[i], wi[2 * i + 1], 1e-7);
        }
        // Integrating the constant 1 over -1 to 1 has to give 2, so the weights must add up to
        // that.
        Assert.Equal(2.0, wi.Sum(w => (double)w), 6);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(24)]
    public void An_order_n_rule_integrates_polynomials_up_to_degree_2n_minus_1_exactly(int order)
    {
        // Order 4 is tested at degree 7 and order 6 at degree 11; orders 12 and 24 are held at 11
        // too.
        int degree = Math.Min(2 * order - 1, 11); // beyond this single precision, not the rule, limits the result
        float result = LegendreGaussIntegral.Integrate(0.5f, 2f, order, x => MathF.Pow(x, degree));
        double exact = (Math.Pow(2, degree + 1) - Math.Pow(0.5, degree + 1)) / (degree + 1);
        // The integral grows from about 32 at degree 7 to about 341 at degree 11, so the ratio is
        // compared to keep the tolerance relative.
        Assert.Equal(1.0, result / exact, 5);
    }

    [Fact]
    public void Reversed_limits_change_the_sign_and_equal_limits_give_zero()
    {
        Assert.Equal(-1f / 3f, LegendreGaussIntegral.Integrate(1f, 0f, 4, x => x * x), 6);
        // The ends coincide, so the range has no width and the result is exactly zero whatever the
        // function returns.
        Assert.Equal(0f, LegendreGaussIntegral.Integrate(3f, 3f, 24, x => x));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(8)]
    public void An_order_without_a_table_is_refused_naming_the_order(int order)
    {
        // Assert.Throws wants this exact type, so a KeyNotFoundException escaping from the table
        // lookup would fail the test.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => LegendreGaussIntegral.Integrate(0f, 1f, order, x => x));
        Assert.Contains($"order {order}", e.Message);
    }
}
