using Nethereum.Util;
using Zembo.GameServer.Api;

namespace Zembo.GameServer.Wallets;

/// <summary>An Ethereum address as a player types or pastes it, checked by its EIP-55 checksum where it carries one.</summary>
internal static class AddressText
{
    /// <summary>
    /// The address in its checksummed form; <paramref name="field"/> names it in a refusal ("the recipient address ..."). Mixed case carries an EIP-55 checksum, which must hold, so one mistyped letter is
    /// caught; all lower or all upper case carries none and is taken as it is. The zero address is refused: what goes there is gone.
    /// </summary>
    public static string Parse(string? text, string field)
    {
        var trimmed = text?.Trim() ?? "";
        if (!AddressUtil.Current.IsValidEthereumAddressHexFormat(trimmed))
            throw RefusalException.BadInput($"the {field} address is not an Ethereum address: 0x and 40 hexadecimal digits");
        var digits = trimmed[2..];
        var mixed = digits.Any(char.IsUpper) && digits.Any(char.IsLower);
        if (mixed && !AddressUtil.Current.IsChecksumAddress(trimmed))
            throw RefusalException.BadInput($"the {field} address has a letter in the wrong case for its checksum (EIP-55): check it for a typing error");
        var checksummed = AddressUtil.Current.ConvertToChecksumAddress(trimmed);
        if (checksummed == AddressUtil.ZERO_ADDRESS) throw RefusalException.BadInput($"the {field} address is the zero address: what is sent there is lost");
        return checksummed;
    }
}
