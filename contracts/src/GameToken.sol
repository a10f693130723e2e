// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC20} from "@openzeppelin/contracts/token/ERC20/ERC20.sol";
import {ERC20Permit} from "@openzeppelin/contracts/token/ERC20/extensions/ERC20Permit.sol";
import {Multicall} from "@openzeppelin/contracts/utils/Multicall.sol";
import {TreasuryMintable} from "./TreasuryMintable.sol";

/// What ZUQ and USDC share: the treasury mints within the daily cap, and a holder without ether can send
/// through the treasury: an ERC-2612 permit to the treasury and the treasury's transferFrom in one multicall.
abstract contract GameToken is ERC20, ERC20Permit, Multicall, TreasuryMintable {
    constructor(string memory name, string memory symbol, address admin, address treasury, uint256 cap)
        ERC20(name, symbol)
        ERC20Permit(name)
        TreasuryMintable(admin, treasury, cap)
    {}

    function mint(address to, uint256 amount) external onlyRole(TREASURY_ROLE) {
        _countMint(amount);
        _mint(to, amount);
    }
}
