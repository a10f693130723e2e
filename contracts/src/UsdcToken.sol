// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {GameToken} from "./GameToken.sol";

/// The game's USDC; 6 decimals like the dollar coin it stands for.
contract UsdcToken is GameToken {
    constructor(address admin, address treasury, uint256 cap) GameToken("Zembo USDC", "USDC", admin, treasury, cap) {}

    function decimals() public pure override returns (uint8) {
        return 6;
    }
}
