/*
 * Rebuilds ix_board_order with pilot_id and levels_cleared added at the end, so a board page can
 * be read from the index alone. Down puts the four-column index back; both directions drop before
 * creating because the name is reused.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Stardrift.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class CoveringBoardIndex : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "ix_board_order",
                table: "board_entries");

            // The flags pair with the columns by position, so just score descends: 900 comes
            // before 700, and equal scores fall back to the earlier achieved_at, then the lower
            // run_id.
            migrationBuilder.CreateIndex(
                name: "ix_board_order",
                table: "board_entries",
                columns: new[] { "difficulty", "score", "achieved_at", "run_id", "pilot_id", "levels_cleared" },
                descending: new[] { false, true, false, false, false, false });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "ix_board_order",
                table: "board_entries");

            migrationBuilder.CreateIndex(
                name: "ix_board_order",
                table: "board_entries",
                columns: new[] { "difficulty", "score", "achieved_at", "run_id" },
                descending: new[] { false, true, false, false });
        }
    }
}
