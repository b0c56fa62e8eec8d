/*
 * Adds a narrow index on difficulty and score beside the wider ix_board_order, for counting the
 * scores ahead of a pilot's within one difficulty. It is not unique, since pilots may tie; Down
 * removes it.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Stardrift.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class RankCountIndex : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateIndex(
                name: "ix_board_score",
                table: "board_entries",
                columns: new[] { "difficulty", "score" });
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.DropIndex(
                name: "ix_board_score",
                table: "board_entries");
        }
    }
}
