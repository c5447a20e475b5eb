using System.Reflection;

namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>
/// A back-end that is missing on a machine (PostgreSQL outside CI) skips its whole contract run.
/// That works only when every case of the contract can be skipped: a plain [Fact] or [Theory]
/// reports the skip as a failure.
/// </summary>
public class ContractAttributeTests
{
    [Fact]
    public void Every_contract_case_can_be_skipped_by_a_back_end_that_is_not_there()
    {
        var plain = typeof(CloudStoreContract)
            .GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.GetCustomAttributes<FactAttribute>().Any(a =>
                a is not SkippableFactAttribute && a is not SkippableTheoryAttribute))
            .Select(m => m.Name)
            .ToList();
        Assert.Empty(plain);
    }
}
