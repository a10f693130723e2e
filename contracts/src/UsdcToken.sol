// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC20} from "@openzeppelin/contracts/token/ERC20/ERC20.sol";
import {TreasuryMintable} from "./TreasuryMintable.sol";

/// The game's USDC; 6 decimals like the dollar coin it stands for.
contract UsdcToken is ERC20, TreasuryMintable {
    constructor(address treasury) ERC20("Zembo USDC", "USDC") TreasuryMintable(treasury) {}

    function decimals() public pure override returns (uint8) {
        return 6;
    }

    function mint(address to, uint256 amount) external onlyRole(TREASURY_ROLE) {
        _mint(to, amount);
    }
}
