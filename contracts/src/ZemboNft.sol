// SPDX-License-Identifier: MIT
pragma solidity ^0.8.24;

import {ERC721} from "@openzeppelin/contracts/token/ERC721/ERC721.sol";
import {AccessControl} from "@openzeppelin/contracts/access/AccessControl.sol";
import {TreasuryMintable} from "./TreasuryMintable.sol";

/// One token per Zembo; the token id is the Zembo's id in the game's API.
contract ZemboNft is ERC721, TreasuryMintable {
    constructor(address treasury) ERC721("Zembo", "ZEMBO") TreasuryMintable(treasury) {}

    /// Players' addresses are plain accounts, so the unchecked mint is enough and a receiver
    /// contract can never make a treasury mint revert.
    function mint(address to, uint256 tokenId) external onlyRole(TREASURY_ROLE) {
        _mint(to, tokenId);
    }

    function supportsInterface(bytes4 interfaceId) public view override(ERC721, AccessControl) returns (bool) {
        return super.supportsInterface(interfaceId);
    }
}
