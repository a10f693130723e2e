// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC20} from "@openzeppelin/contracts/token/ERC20/ERC20.sol";
import {TreasuryMintable} from "./TreasuryMintable.sol";

/// ZUQ, the token Zembos earn; 18 decimals.
contract ZuqToken is ERC20, TreasuryMintable {
    constructor(address treasury) ERC20("Zembo ZUQ", "ZUQ") TreasuryMintable(treasury) {}

    function mint(address to, uint256 amount) external onlyRole(TREASURY_ROLE) {
        _mint(to, amount);
    }
}
